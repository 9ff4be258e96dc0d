namespace Wobbleton.Game.Character;

/// <summary>A character reached a new ads point (checkpoint) <paramref name="Index"/>; the run's report listens.</summary>
public readonly record struct AdsPointReached(Actor Actor, int Index);
