namespace Wobbleton.Engine.Networking.Replication;

/// <summary>Who receives a remote call: every other player of the room, or one player by number.</summary>
public readonly record struct CallTarget
{
    CallTarget(int playerNumber) => PlayerNumber = playerNumber;

    /// <summary>The one receiving player's number; 0 means every other player, below 0 nobody.</summary>
    public int PlayerNumber { get; }

    public bool IsOthers => PlayerNumber == 0;

    /// <summary>A player number below 1 was given: the call goes nowhere.</summary>
    public bool IsNobody => PlayerNumber < 0;

    /// <summary>Every other player of the room.</summary>
    public static CallTarget Others => default;

    /// <summary>One player of the room; a call to oneself runs here at once without the network.</summary>
    public static CallTarget Player(int playerNumber) => new(playerNumber >= 1 ? playerNumber : -1);

    public override string ToString() => IsOthers ? "others" : IsNobody ? "nobody" : $"player {PlayerNumber}";
}
