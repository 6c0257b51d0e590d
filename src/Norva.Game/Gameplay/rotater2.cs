#pragma warning disable CS8981 // the prop's class name is lower case on purpose
using System.Numerics;

namespace Norva.Game.Gameplay;

/// <summary>Spins a prop -1 degree a frame about its own Y; per frame, so it keeps turning while the game is frozen.</summary>
public sealed class rotater2() : FrameSpin(new Vector3(0, -1f, 0));
