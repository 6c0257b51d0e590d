#pragma warning disable CS8981 // the prop's class name is lower case on purpose
using System.Numerics;

namespace Norva.Game.Gameplay;

/// <summary>Spins a prop 20 degrees a frame about its own X; per frame, so it keeps turning while the game is frozen.</summary>
public sealed class rotater1() : FrameSpin(new Vector3(20f, 0, 0));
