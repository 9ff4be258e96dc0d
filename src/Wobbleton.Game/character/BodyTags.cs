namespace Wobbleton.Game.Character;

/// <summary>
/// The tag family of body parts: what a part is worth hitting or grabbing, and whether it is striking. The limb
/// actions write them, collision processing and targeting read them; they are spelt here once.
/// </summary>
public static class BodyTags
{
    /// <summary>A fist, elbow, head or foot while it strikes.</summary>
    public const string Harmful = "Body (Harmful)";
    /// <summary>Arms and legs at rest.</summary>
    public const string LowPriority = "Body (Low Priority)";
    public const string MediumPriority = "Body (Medium Priority)";
    /// <summary>Chest and pelvis.</summary>
    public const string NormalPriority = "Body (Normal Priority)";
    /// <summary>The head at rest.</summary>
    public const string HighPriority = "Body (High Priority)";
}
