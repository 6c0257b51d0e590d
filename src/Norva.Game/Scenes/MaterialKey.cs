namespace Norva.Game.Scenes;

/// <summary>What a scene kit caches a material by: its name and every option that changes its look.</summary>
public readonly record struct MaterialKey(string Name, Color Color, float Glossiness, Color Emission, bool Unlit);
