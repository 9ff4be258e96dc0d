using Wobbleton.Engine.Core;

namespace Wobbleton.Game.Content.Scenes;

/// <summary>What the Gym shows: the camera behind the spawn looking along +z, the light, and the floor, ledge and kill zone drawn.</summary>
public static class GymView
{
    public static void Build(GameObject floor, GameObject ledge, GameObject kill)
    {
    }
}
