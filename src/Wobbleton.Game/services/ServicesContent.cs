using Wobbleton.Engine.Scenes;
using Wobbleton.Game.Content;
using Wobbleton.Game.Core;

namespace Wobbleton.Game.Services;

/// <summary>Hooks the device services into the match: the global manager's vibration requests go to <see cref="VibratorDirector"/>.</summary>
public sealed class ServicesContent : IContentProvider
{
    public void Register(SceneRegistry scenes) => GlobalManager.Vibrate = VibratorDirector.SetVibrator;
}
