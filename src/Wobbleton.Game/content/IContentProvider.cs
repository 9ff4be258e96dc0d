using Wobbleton.Engine.Scenes;

namespace Wobbleton.Game.Content;

/// <summary>
/// A subsystem's scenes and resources. Every non-abstract implementation in the game assembly is found
/// and registered once at start-up by <see cref="GameContent.RegisterAll"/>, so subsystems add content
/// without touching a central list.
/// </summary>
public interface IContentProvider
{
    void Register(SceneRegistry scenes);
}
