using System.Numerics;

namespace Wobbleton.Engine.Services;

/// <summary>
/// A local notification to show the player after <see cref="Delay"/> from the moment it is scheduled.
/// <see cref="SmallIconColour"/> is red, green, blue and alpha from 0 to 1.
/// </summary>
public sealed record ScheduledNotification(TimeSpan Delay, string Title, string Text, string SmallIcon, Vector4 SmallIconColour, string LargeIcon);
