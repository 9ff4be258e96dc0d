using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;
using Wobbleton.Game.Character;
using Wobbleton.Game.Ui.Match;
using Xunit.Abstractions;
using Part = Wobbleton.Game.Character.BodyProcessor.Part;
using RL = Raylib_cs.Raylib;

namespace Wobbleton.Game.Tests.Match;

/// <summary>
/// What a player sees in a real window (needs a display: run under xvfb-run; without one the tests are skipped
/// here and fail in CI, where the environment variable CI is set): a standing character's shadow darkens the floor,
/// and the name plates never overlap each other or the match clock.
/// </summary>
public class WindowLookTests(ITestOutputHelper output)
{
    /// <summary>Records, every frame after the game's updates, what the following draw shows.</summary>
    sealed class Recorder : IRunHook
    {
        public readonly List<string> Overlaps = new();
        public int FramesWithPlates, Frames, MostPlates;
        public Vector2[] ShadowPoints = [];
        public Vector2[] AroundPoints = [];
        public int Height;
        /// <summary>Run once, before the frame on which the lead first exists.</summary>
        public Action? OnLead;

        public void BeforeFrame(GameWorld world)
        {
            if (OnLead != null && Actor.leadActor != null)
            {
                OnLead();
                OnLead = null;
            }
        }
        public void Finish(GameWorld world, double wallSeconds) { }

        public void AfterFrame(GameWorld world)
        {
            Frames++;
            var camera = Camera.Main;
            if (camera == null) return;
            Height = world.GetSystem<Display>().Height;
            if (GameObject.FindObjectOfType<NamePlateLayout>() is { } layout) CheckPlates(layout);
            if (Actor.leadActor?.bodyProcessor is { } body && world.GetSystem<RenderSystem>().Light is { } light)
                MarkShadow(camera, body.tPart[Part.Chest].Position, light.Direction);
        }

        void CheckPlates(NamePlateLayout layout)
        {
            var rects = layout.ShownRects;
            if (rects.Count > 0) FramesWithPlates++;
            MostPlates = Math.Max(MostPlates, rects.Count);
            for (int i = 0; i < rects.Count; i++)
            {
                if (layout.ClockRect is { } clock && Overlap(rects[i], clock)) Overlaps.Add($"frame {Frames}: plate {rects[i]} covers the clock {clock}");
                for (int j = i + 1; j < rects.Count; j++)
                    if (Overlap(rects[i], rects[j])) Overlaps.Add($"frame {Frames}: plates {rects[i]} and {rects[j]} overlap");
            }
        }

        /// <summary>Screen points of the floor (y = 0) in the chest's shadow, and of the floor 2 m around it.</summary>
        void MarkShadow(Camera camera, Vector3 chest, Vector3 sun)
        {
            if (sun.Y > -0.1f) return;
            var shadow = chest + sun * (chest.Y / -sun.Y);
            shadow.Y = 0f;
            var inner = new List<Vector2> { Screen(camera, shadow) };
            var outer = new List<Vector2>();
            for (int i = 0; i < 16; i++)
            {
                float a = i * MathF.Tau / 16f;
                var ring = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                if (i % 2 == 0) inner.Add(Screen(camera, shadow + ring * 0.12f));
                outer.Add(Screen(camera, shadow + ring * 2.2f));
            }
            ShadowPoints = [.. inner];
            AroundPoints = [.. outer];
        }

        static Vector2 Screen(Camera camera, Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        static bool Overlap(ScreenRect a, ScreenRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
    }

    [SkippableFact]
    public void The_floor_in_a_standing_characters_shadow_is_darker_than_the_floor_around_it()
    {
        Requires.Display();
        using var silent = LogExpect.NoSoundCard();
        using var profile = new TempProfile();
        var shot = Path.Combine(profile.Path, "gym.png");
        var recorder = new Recorder();
        int code = WholeRun.Run(["--scene", "Gym", "--seconds", "3", "--seed", "1", "--window", "1280x720", "--profile", profile.Path, "--screenshot", shot], [recorder]);
        Assert.Equal(0, code);
        Assert.NotEmpty(recorder.ShadowPoints);

        var image = RL.LoadImage(shot);
        try
        {
            float? Floor(Vector2 p)
            {
                int x = (int)MathF.Round(p.X), y = recorder.Height - 1 - (int)MathF.Round(p.Y);
                if (x < 0 || y < 0 || x >= image.Width || y >= image.Height) return null;
                var c = RL.GetImageColor(image, x, y);
                // The Gym's floor is green, lit or in shadow; the characters, the paint and the ledge are not.
                if (c.G <= c.R + 8 || c.G <= c.B + 8) return null;
                return 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
            }
            var inShadow = recorder.ShadowPoints.Select(Floor).OfType<float>().ToList();
            var around = recorder.AroundPoints.Select(Floor).OfType<float>().ToList();
            output.WriteLine($"shadow: {string.Join(", ", inShadow.Select(v => v.ToString("0")))}; around: {string.Join(", ", around.Select(v => v.ToString("0")))}");
            Assert.True(inShadow.Count >= 4, "too few floor pixels in the shadow");
            Assert.True(around.Count >= 8, "too few floor pixels around the shadow");
            Assert.True(inShadow.Average() < 0.8f * around.Average(), $"shadow {inShadow.Average():0} against {around.Average():0} around");
        }
        finally { RL.UnloadImage(image); }
    }

    [SkippableFact]
    public void Name_plates_never_overlap_each_other_or_the_match_clock()
    {
        Requires.Display();
        using var silent = LogExpect.NoSoundCard();
        using var profile = new TempProfile();
        // Five bots in a tight bunch on the start deck in front of the player and one farther on: their plates would
        // pile up on each other, and the far one would sit on the clock.
        var recorder = new Recorder
        {
            OnLead = () =>
            {
                var spots = new[] { new Vector3(-1f, 0f, 3f), new Vector3(0f, 0f, 3.5f), new Vector3(1f, 0f, 3f), new Vector3(-0.5f, 0f, 5f), new Vector3(0.6f, 0f, 5.5f), new Vector3(0f, 0f, 15f) };
                for (int i = 0; i < spots.Length; i++) Content.Scenes.CourseScene.SpawnBot(spots[i], 40 + i, facingBack: true);
            },
        };
        int code = WholeRun.Run(["--scene", "Test", "--seconds", "4", "--seed", "2", "--window", "1024x768", "--profile", profile.Path], [recorder]);
        Assert.Equal(0, code);
        output.WriteLine($"{recorder.Frames} frames, {recorder.FramesWithPlates} with plates, at most {recorder.MostPlates} at once");
        Assert.True(recorder.MostPlates >= 2, "never two plates at once");
        Assert.True(recorder.Overlaps.Count == 0, string.Join("\n", recorder.Overlaps.Take(10)));
    }
}
