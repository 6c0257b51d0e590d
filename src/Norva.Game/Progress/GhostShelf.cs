using System.Globalization;

namespace Norva.Game.Progress;

/// <summary>
/// Where the best run of each level is kept: a file per level in the "ghosts" folder beside the
/// save (in memory for a run without a data folder). A file that is damaged, cut off or from
/// another level is moved aside with one log line, and the level is played without a ghost.
/// </summary>
public sealed class GhostShelf : IEngineSystem
{
    public const string FolderName = "ghosts";

    private readonly GameEngine _engine;
    private readonly Dictionary<string, byte[]> _memory = new(StringComparer.Ordinal);
    private bool _swept;

    private GhostShelf(GameEngine engine) => _engine = engine;

    public static GhostShelf For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var shelf = engine.GetSystem<GhostShelf>();
        if (shelf is null)
        {
            shelf = new GhostShelf(engine);
            engine.AddSystem(shelf);
        }
        return shelf;
    }

    /// <summary>The folder of the ghost files, or null when nothing is kept on disk.</summary>
    public string? Folder => _engine.Options.DataDir is { } dir ? Path.Combine(dir, FolderName) : null;

    public static string FileName(string mode, int level) => $"{mode}-{level.ToString(CultureInfo.InvariantCulture)}.ghost";

    public string? PathOf(string mode, int level) => Folder is { } f ? Path.Combine(f, FileName(mode, level)) : null;

    /// <summary>The kept run of the level, or null when there is none (or none that can be used).</summary>
    public GhostRun? Load(string mode, int level)
    {
        var name = FileName(mode, level);
        var path = PathOf(mode, level);
        byte[] bytes;
        if (path is null)
        {
            if (!_memory.TryGetValue(name, out var kept))
            {
                return null;
            }
            bytes = kept;
        }
        else
        {
            try
            {
                bytes = RegularFile.Read(path, GhostFormat.MaxFileBytes);
            }
            catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
            {
                return null;
            }
            catch (NotARegularFileException ex)
            {
                SetAside(path, ex.Message);
                return null;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _engine.Log.Warn($"ghost {path} cannot be read ({ex.Message}); playing without a ghost");
                return null;
            }
        }
        var run = GhostFormat.Read(bytes, out var problem);
        if (run is not null && (run.Mode != mode || run.Level != level))
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"it holds {run.Mode} level {run.Level}");
            run = null;
        }
        if (run is null)
        {
            if (path is null)
            {
                _memory.Remove(name);
                _engine.Log.Warn($"ghost {name} is damaged ({problem}); playing without a ghost");
            }
            else
            {
                SetAside(path, problem);
            }
        }
        return run;
    }

    /// <summary>Keeps <paramref name="run"/> as its level's ghost; false (with a log line) when it could not be written.</summary>
    public bool Save(GhostRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var bytes = GhostFormat.Write(run);
        var path = PathOf(run.Mode, run.Level);
        if (path is null)
        {
            _memory[FileName(run.Mode, run.Level)] = bytes;
            return true;
        }
        try
        {
            var folder = Path.GetDirectoryName(path)!;
            if (File.Exists(folder))
            {
                SetAside(folder, "a file is in the place of the ghosts folder");
            }
            Directory.CreateDirectory(folder);
            SweepOnce(folder);
            RegularFile.WriteDurably(path, bytes, GhostFormat.MaxFileBytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Warn($"ghost {path} could not be written ({ex.Message}); the best time is kept without it");
            return false;
        }
    }

    // A game killed in the middle of a save leaves its temporary file; the folder is this game's
    // alone (the data folder's lock), so what is there when it first saves is a leftover.
    private void SweepOnce(string folder)
    {
        if (_swept)
        {
            return;
        }
        _swept = true;
        foreach (var leftover in Directory.EnumerateFiles(folder, "*.ghost.tmp*"))
        {
            try
            {
                File.Delete(leftover);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Tried again by the next game.
            }
        }
    }

    private void SetAside(string path, string problem)
    {
        try
        {
            var kept = FilesBeside.MoveAside(path, DateTime.UtcNow);
            _engine.Log.Warn($"ghost {path} is damaged ({problem}); moved it to {kept} and playing without a ghost");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Warn($"ghost {path} is damaged ({problem}) and cannot be moved aside ({ex.Message}); playing without a ghost");
        }
    }
}
