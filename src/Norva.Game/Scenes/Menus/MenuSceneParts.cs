using Norva.Game.Flow;
using Norva.Game.Menu;

namespace Norva.Game.Scenes.Menus;

/// <summary>What the menu scene's builder made.</summary>
public sealed record MenuSceneParts(UI_Manager Menu, HoldToStart Hold, MenuBack Back, Turntable Stage, GameObject[] Cars);
