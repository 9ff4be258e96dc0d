using Wobbleton.Engine.Scenes;
using Wobbleton.Game.Core;

namespace Wobbleton.Game.Services;

/// <summary>Hooks the device services into each world's matches: vibration requests go to <see cref="VibratorDirector"/>.</summary>
public sealed class ServicesContent : IContentProvider
{
    public void Register(SceneRegistry scenes) =>
        scenes.AddWorldSetUp(static world => world.Signals.On<VibrationAsked>(static _ => VibratorDirector.SetVibrator()));
}
