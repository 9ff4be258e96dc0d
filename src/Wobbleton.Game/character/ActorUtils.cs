using System.Numerics;

namespace Wobbleton.Game.Character;

/// <summary>
/// Constants shared by the character code and the skin table (skin number to head and body colour).
/// Force-like values are per physics step (50 Hz), times are seconds.
/// </summary>
public static class ActorUtils
{
    /// <summary>The application version games announce to the room service: only games of one version meet.</summary>
    public const string gameVersion = "WobbleTonFight_Android_1.6";

    public const float AlignToVectorParam = 0.08f;
    public const float RunRaiseBody = 1.0f;
    public const float RunUpParam = 0.6f;
    public const float HeadButtParam = 0.5f;
    public const float RunPose = 1.5f;
    public const float BallSpeedParam = 0.25f;
    public const float PunchParam = 1.0f;
    public const float ClimbParam = 0.1f;
    public const float TurnAround = 5.0f;
    public const float GrabJointBreakParam = 0.1f;
    public const float GrabTargetParam = 1.0f;
    public const float LiftDistanceWhenThrow = 3.0f;
    public const float FallSpeedParam = 1.0f;
    public const float JumpParam = 1.5f;
    public const float JumpBedParam = 20.0f;
    public const float TargetingRepeatTime = 0.5f;
    public const float TargetMaxTime = 60.0f;
    public const float IngoneMoveParam = 0.5f;
    public const float FixedTimePerformance = 1.2f;
    public const float CheerFixedTimePerformance = 1.5f;
    public const float UpFixedTimePerformance = 0.667f;
    public const int MaxMapIndex = 8;
    public const int MineID = 1;
    public const int MaxHateDamage = 30;
    public const string HumanName = "Human";
    public const string DummyName = "Dummy";
    public const string BotName = "Bot";
    public const string HeadName = "Head";
    public const string BattleScenePartName = "Battle";
    public const string HomeScenePartName = "Home";

    /// <summary>Scenes in which a dead character leaves its head and body meshes behind.</summary>
    public static readonly IReadOnlyList<string> dontDestroyPlayerMapNames = ["Battle1", "Battle2"];

    /// <summary>Skin number (1 to 39) to its costume. The alpha of every colour is 1/255 on purpose.</summary>
    public static readonly IReadOnlyDictionary<int, Costuming> Costumings = BuildCostumings();

    static Dictionary<int, Costuming> BuildCostumings()
    {
        // R, G, B on 0..255, in skin order 1..39.
        ReadOnlySpan<byte> rgb =
        [
            142, 28, 1,    119, 0, 126,   209, 219, 208, 104, 59, 11,   251, 251, 251,
            255, 116, 144, 132, 41, 221,  231, 103, 1,   204, 207, 52,  89, 45, 3,
            6, 0, 0,       78, 142, 132,  17, 162, 190,  8, 195, 72,    231, 103, 1,
            114, 125, 125, 255, 52, 163,  231, 103, 1,   178, 9, 9,     206, 209, 13,
            178, 9, 9,     89, 45, 3,     255, 195, 179, 52, 183, 6,    70, 2, 6,
            78, 142, 132,  52, 183, 6,    255, 51, 8,    52, 183, 6,    178, 9, 9,
            89, 45, 3,     0, 0, 0,       52, 183, 6,    132, 41, 221,  206, 209, 13,
            190, 190, 190, 0, 0, 0,       0, 0, 0,       202, 48, 56,
        ];
        var table = new Dictionary<int, Costuming>(rgb.Length / 3);
        for (int i = 0; i < rgb.Length / 3; i++)
        {
            int skin = i + 1;
            var color = new Vector4(rgb[i * 3] / 255f, rgb[i * 3 + 1] / 255f, rgb[i * 3 + 2] / 255f, 1f / 255f);
            table[skin] = new Costuming(skin, color);
        }
        return table;
    }
}
