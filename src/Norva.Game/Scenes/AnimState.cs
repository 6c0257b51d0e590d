namespace Norva.Game.Scenes;

/// <summary>A named state of an animation controller and the clip it plays (null holds still).</summary>
public readonly record struct AnimState(string Name, AnimationClip? Clip);
