#pragma warning disable CS8981 // the camera's class name is lower case on purpose
namespace Norva.Game.Menu;

/// <summary>Orbit camera around a car: dragged by the player, idling in a slow spin, with a field-of-view zoom.</summary>
public sealed class camorbit : OrbitCamera;
