using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Audio;

/// <summary>Keeps a world's playing sources' clocks at the end of every frame and lets the back end restart loops.</summary>
public sealed class AudioSystem : EngineSystem
{
    readonly List<AudioSource> playing = new();

    internal void Add(AudioSource s) { if (!playing.Contains(s)) playing.Add(s); }

    public override void FrameEnd()
    {
        float dt = World.Clock.UnscaledDeltaTime;
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var s = playing[i];
            if (s.IsDestroyed || !s.Advance(dt)) playing.RemoveAt(i);
        }
        AudioDevice.Backend.Update();
    }
}
