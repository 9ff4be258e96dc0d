namespace Wobbleton.Game.Character;

/// <summary>
/// A character's log line for each change of state ("Bot 3: Stand -> Run"), all made at once and kept: characters
/// change state several times a second, and a new string for each change was garbage in every few steps of a match.
/// The lines are made anew when the character's name or id changes.
/// </summary>
sealed class StateChangeLines
{
    const int States = (int)Actor.ActorState.Climb + 1;

    readonly string[] lines = new string[States * States];
    string? name;
    int id;

    public string For(string name, int id, Actor.ActorState from, Actor.ActorState to)
    {
        if ((uint)from >= States || (uint)to >= States) return Format(name, id, from, to);
        if (name != this.name || id != this.id)
        {
            this.name = name;
            this.id = id;
            for (int i = 0; i < lines.Length; i++) lines[i] = Format(name, id, (Actor.ActorState)(i / States), (Actor.ActorState)(i % States));
        }
        return lines[(int)from * States + (int)to];
    }

    static string Format(string name, int id, Actor.ActorState from, Actor.ActorState to) => $"{name} {id}: {from} -> {to}";
}
