using Wobbleton.Engine.Scenes;

namespace Wobbleton.Game.Core;

/// <summary>
/// A subsystem's scenes, resources and per-world wiring (<see cref="SceneRegistry.AddWorldSetUp"/>). The game's
/// composition root lists every provider in its order; nothing registers itself.
/// </summary>
public interface IContentProvider
{
    void Register(SceneRegistry scenes);
}
