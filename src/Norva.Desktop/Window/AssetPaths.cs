namespace Norva.Desktop.Window;

/// <summary>
/// Finds shipped files (fonts, textures, sounds): as given, then beside the executable, then in
/// an assets folder beside it or in the source tree above it (runs from the build folder).
/// </summary>
public sealed class AssetPaths
{
    private readonly List<string> _roots = [];

    public AssetPaths(string? assetsDir = null)
    {
        if (assetsDir is not null)
        {
            _roots.Add(assetsDir);
        }
        var dir = AppContext.BaseDirectory;
        _roots.Add(dir);
        _roots.Add(Path.Combine(dir, "assets"));
        // The repository's assets folder, a few levels above bin/Release/net10.0.
        var up = new DirectoryInfo(dir);
        for (int i = 0; i < 6 && up is not null; i++, up = up.Parent)
        {
            var candidate = Path.Combine(up.FullName, "assets");
            if (Directory.Exists(candidate) && !_roots.Contains(candidate))
            {
                _roots.Add(candidate);
            }
        }
    }

    /// <summary>The first existing file for the path, or null.</summary>
    public string? Resolve(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        if (File.Exists(path))
        {
            return Path.GetFullPath(path);
        }
        if (Path.IsPathRooted(path))
        {
            return null;
        }
        foreach (var root in _roots)
        {
            var full = Path.Combine(root, path);
            if (File.Exists(full))
            {
                return full;
            }
            if (path.StartsWith("assets/", StringComparison.Ordinal) || path.StartsWith("assets\\", StringComparison.Ordinal))
            {
                full = Path.Combine(root, path[7..]);
                if (File.Exists(full))
                {
                    return full;
                }
            }
        }
        return null;
    }
}
