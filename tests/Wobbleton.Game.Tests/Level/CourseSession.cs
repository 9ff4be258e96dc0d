using System.Numerics;
using Wobbleton.Game.Character;
using Wobbleton.Game.Content.Scenes;
using Wobbleton.Game.Core;
using Wobbleton.Game.Services;
using Wobbleton.Game.Tests.Character;
using Wobbleton.Game.Tests.Profile;
using Wobbleton.Game.Tests.Services;
using Wobbleton.Game.Ui.Match;
using Part = Wobbleton.Game.Character.BodyProcessor.Part;

namespace Wobbleton.Game.Tests.Level;

/// <summary>The course "Test" played headless as a match, with a fresh profile and a fake ad provider that has a video
/// ready; optionally in attract mode.</summary>
sealed class CourseSession : IDisposable
{
    readonly ScopedProfile profile = new();

    public CourseSession(int seed, bool autoplay = false)
    {
        Game = new GameHarness(startScene: CourseScene.Name, seed: seed, autoplay: autoplay);
        AdsController.ProviderFactory = () => Ads;
        // The video is ready at once: no wall-clock wait before the controller first asks the provider.
        AdsController.rewardedVideoRequestingTime = DateTime.MinValue;
        if (Game.RunUntil(() => Actor.leadActor is { initialized: true }, 120) < 0) throw new InvalidOperationException("no lead character");
        Game.Frames(2);
    }

    public GameHarness Game { get; }
    public FakeAdProvider Ads { get; } = new() { IsRewardedVideoAvailable = true };
    public Actor Lead => Actor.leadActor!;
    public GameStateInfoUI Hud => GlobalManager.Instance.GetGameStateInfoUI()!;
    public Vector3 Hips => Lead.bodyProcessor!.tPart[Part.Hips].Position;

    /// <summary>Runs frames, giving worker-thread callbacks a moment now and then, until the condition holds; false after
    /// <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (i % 30 == 0) Thread.Sleep(1);
            Game.Frames(1);
        }
        return condition();
    }

    /// <summary>Moves the lead's whole body so that its hips stand at (<paramref name="x"/>, <paramref name="z"/>) ( y kept above its
    /// feet when <paramref name="y"/> is null), at rest.</summary>
    public void Place(float x, float z, float? y = null)
    {
        var offset = new Vector3(x, y ?? 0f, z) - new Vector3(Hips.X, y.HasValue ? Hips.Y : 0f, Hips.Z);
        BodyCarry.Carry(Lead, offset, stop: true);
    }

    /// <summary>Closes a checkpoint's pop-up if one is up.</summary>
    public void ClosePopUp()
    {
        if (Hud.adsTipNode is { ActiveSelf: true }) Hud.ButtonClickCloseAdsTip();
    }

    public void Dispose()
    {
        Game.Dispose();
        profile.Dispose();
        Engine.Diagnostics.Log.Enabled = true;
    }
}
