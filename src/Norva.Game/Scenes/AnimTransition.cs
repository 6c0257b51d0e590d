namespace Norva.Game.Scenes;

/// <summary>A move to a state when a bool parameter becomes true; from any state unless <see cref="From"/> names one.</summary>
public readonly record struct AnimTransition(string Parameter, string To, string? From = null);
