/*
 * Builds small canvases, rectangles and buttons for the UI tests and feeds pointer reports to the
 * engine's input. Press and Release each report one transition and run one frame, so Click takes
 * two; a test that needs both in one frame has to set the pointer itself. CenterOf gives a point
 * in the coordinates the pointer uses.
 */
using System.Numerics;

namespace Norva.Engine.Tests.UI;

/// <summary>Small widget trees and a pointer that goes through the real input path.</summary>
internal static class UiFixture
{
    public static GameObject Canvas(GameEngine e, string name = "Canvas", int sortOrder = 0)
    {
        var go = e.Create(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    public static RectTransform Rect(GameObject go, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = go.AddComponent<RectTransform>();
        // Equal anchors pin the rectangle to one point of its parent, so the size given is its
        // full size.
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A 200x80 button centred at a reference point of a centre-anchored canvas.</summary>
    public static Button Button(GameEngine e, GameObject parent, string name, Vector2 offset, Action? onClick = null)
    {
        var go = e.Create(name, parent);
        Rect(go, new Vector2(0.5f, 0.5f), offset, new Vector2(200, 80));
        var image = go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        b.TargetGraphic = image;
        if (onClick is not null)
        {
            b.OnClick.AddListener(onClick);
        }
        return b;
    }

    public static void Press(HeadlessHost host, Vector2 at)
    {
        host.Engine.Input.SetPointer(at, true);
        host.Step();
    }

    public static void Release(HeadlessHost host, Vector2 at)
    {
        host.Engine.Input.SetPointer(at, false);
        host.Step();
    }

    public static void Click(HeadlessHost host, Vector2 at)
    {
        Press(host, at);
        Release(host, at);
    }

    public static Vector2 CenterOf(GameEngine e, GameObject go)
    {
        // Fails the test by name here, rather than letting it click at a meaningless point.
        Assert.True(e.UI.TryGetRect(go, out var r), $"{go.Name} is not under a canvas");
        return r.Center;
    }
}
