namespace Norva.Game.Scenes;

/// <summary>The in-scene level list: entry i (from 0) opens level i+2 and has a lock cover beside it.</summary>
public sealed record LevelList(GameObject Panel, GameObject[] Entries, GameObject[] Locks);
