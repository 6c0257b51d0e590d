using System.Numerics;
using Norva.Game.Hud;

namespace Norva.Game.Scenes;

/// <summary>The gameplay HUD's round map in the top-left corner, under the pause button, drawn from the map camera.</summary>
public static class MiniMapHud
{
    public const string Name = "MiniMap";

    public static MiniMap Build(GameEngine e, GameObject hudCanvas)
    {
        ArgumentNullException.ThrowIfNull(e);
        var mapCamera = e.Create("MapCamera");
        var map = mapCamera.AddComponent<mpcamera>();

        var widget = UiKit.Widget(e, hudCanvas, Name, Anchor.TopLeft, new Vector2(20, 104), new Vector2(176, 176));
        var rim = widget.AddComponent<Image>();
        rim.Color = UiKit.Card;
        rim.CornerRadius = 88f;
        rim.RaycastTarget = false;
        var picture = UiKit.Box(e, widget, "MapPicture", Anchor.Centre, Vector2.Zero, new Vector2(168, 168), Color.White, 0f);
        return mapCamera.AddComponent(new MiniMap { Map = map, Picture = picture });
    }
}
