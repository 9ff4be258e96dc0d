/*
 * Checks the status bars that follow characters in a match: their names and flags, their place on
 * the canvas, their movement, their fill and when they vanish. Bar makes one from the template and
 * hands it a character; the first frame then attaches it under the HUD, and later frames move and
 * fill it. Name counters are static fields of PlayerHud, so the naming test resets and sets them
 * after the match is built and before it makes its bars.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.Resources;
using Wobbleton.Game.Character;
using Wobbleton.Game.Core;
using Wobbleton.Game.Ui.Match;

namespace Wobbleton.Game.Tests.Match;

public class StatusBarTests
{
    /// <summary>A status bar made from the template and given a character to follow, as network instantiation does.</summary>
    static PlayerHud Bar(Actor actor)
    {
        // Instantiated without a parent; the bar finds its place under the HUD on a later frame,
        // which other tests rely on.
        var bar = ResourceRegistry.Load<Prefab>(StatusBarTemplate.ResourcePath)!.Instantiate(Vector3.Zero, Quaternion.Identity);
        var hud = bar.GetComponent<PlayerHud>()!;
        hud.Follow(actor.Transform, actor);
        return hud;
    }

    static bool IsGenericName(string name)
    {
        // Accepts Player1 to Player9999; Player0, Player10000 and a name with anything after the
        // digits do not count.
        var m = Regex.Match(name, "^Player([0-9]+)$");
        return m.Success && int.Parse(m.Groups[1].Value) is >= 1 and <= 9999;
    }

    [Theory]
    [InlineData(0, 5, 0)]
    [InlineData(3, 5, 3)]
    [InlineData(4, 2, 2)]
    public void The_first_bots_of_a_match_take_generic_names_and_the_rest_country_names(int count, int bots, int generic)
    {
        using var match = new MatchSession();
        // The order matters: the reset comes first, then the fixed count replaces the one the
        // match drew. With a count of 4 and only 2 bots, both get generic names; with 3 and 5, the
        // first three do.
        PlayerHud.UInit();
        PlayerHud.PlayerXXXNameCount = count;
        var bars = Enumerable.Range(0, bots).Select(i => Bar(MatchSession.Bot(10 + i))).ToList();
        match.Frames(1);
        Assert.Equal(generic, bars.Count(b => IsGenericName(b.textName!.Value)));
        Assert.All(bars, b => Assert.False(string.IsNullOrEmpty(b.textName!.Value)));
        Assert.All(bars, b => Assert.True(b.imageCountry!.GameObject.ActiveSelf));
        // Skipping the generic ones works because names are handed out in the order the bars were
        // made.
        Assert.All(bars.Skip(generic), b => Assert.NotNull(b.imageCountry!.Sprite));
    }

    [Fact]
    public void Each_match_draws_its_own_generic_name_count()
    {
        using var match = new MatchSession();
        // The lead's own bar was made as the match was built, after the counters were reset.
        Assert.InRange(PlayerHud.PlayerXXXNameCount, 0, 4);
        // Still zero although the lead's bar exists, so the player's own bar uses up no generic
        // name.
        Assert.Equal(0, PlayerHud.PlayerXXXNameIndex);
    }

    [Fact]
    public void The_players_own_bar_has_no_name_or_flag_and_sits_under_the_hud()
    {
        using var match = new MatchSession();
        match.Frames(1);                                // the bar made with the lead starts
        var lead = match.Lead;
        var bar = lead.statusProcessor!.statusBarObject!.GetComponent<PlayerHud>()!;
        Assert.Same(lead, bar.actor);
        Assert.False(bar.textName!.GameObject.ActiveSelf);
        Assert.False(bar.imageCountry!.GameObject.ActiveSelf);
        Assert.Equal(PlayerHud.HudName, bar.Transform.Parent!.Name);
        // It follows the head, not the root that stays where the character was made, and hangs beside the chest
        // (to the camera's right) instead of across the head.
        var head = lead.bodyProcessor!.tPart.GetOrNull(BodyProcessor.Part.Head)!;
        Assert.Equal(head.Position.X + bar.offset.X, bar.FollowedPoint().X, 0.001f);
        // Only X and Z are tied to the head here; the height is judged by the offset below.
        Assert.Equal(head.Position.Z + bar.offset.Z, bar.FollowedPoint().Z, 0.001f);
        Assert.True(Vector3.Dot(bar.offset, Camera.Main!.Transform.Right) > 0.3f, $"offset {bar.offset}");
        Assert.True(bar.offset.Y < head.Position.Y - lead.Transform.Position.Y, $"offset {bar.offset} reaches the head");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bar_is_attached_on_one_frame_then_trails_its_character_and_only_others_vanish_on_death(bool own)
    {
        using var match = new MatchSession();
        var character = MatchSession.Bot(own ? ActorUtils.MineID : 12);
        // An own character is marked by both the player's id and human control.
        if (own) character._controledBy = Actor.ControledTypes.Human;
        character.Transform.Position = new Vector3(1f, 0f, 3f);
        var bar = Bar(character);
        // Far from the goal, so that a single trailing step is large enough to measure.
        var start = new Vector3(100f, 100f, 0f);
        bar.Transform.Position = start;

        match.Frames(1);
        Assert.Equal(PlayerHud.HudName, bar.Transform.Parent?.Name);
        // The attaching frame must not move the bar; the trailing starts on the next one.
        Assert.Equal(start, bar.Transform.Position);

        // The bot has no body parts set up, so the bar follows its root plus the offset, projected
        // to the screen.
        var goal = Camera.Main!.WorldToScreenPoint(character.Transform.Position + bar.offset);
        match.Frames(1);
        // One step covers a fixed share of the remaining way, with a different share for the own
        // bar and for others.
        var expected = start + (goal - start) * (own ? PlayerHud.OwnTrail : PlayerHud.OtherTrail);
        Assert.True(Vector3.Distance(expected, bar.Transform.Position) < 0.01f, $"{bar.Transform.Position} instead of {expected}");

        character.actorState = Actor.ActorState.Dead;
        match.Frames(1);
        Assert.Equal(own, bar.GameObject.ActiveSelf);
    }

    [Fact]
    public void Health_fills_the_bar_and_another_characters_bar_goes_when_it_dies_or_the_match_ends()
    {
        using var match = new MatchSession();
        match.Manager.GameState = EGameState.InGame;
        var bot = MatchSession.Bot(12);
        // Bots from MatchSession have no status of their own, so one is added to give the bar
        // health and stamina to read.
        var status = bot.statusProcessor = bot.GameObject.AddComponent<StatusProcessor>();
        status.health = 25f;
        var bar = Bar(bot);
        // The first frame attaches the bar and the second has it filled; 25 of 100 health gives
        // 0.25.
        match.Frames(2);
        Assert.Equal(0.25f, bar.healthFill!.FillAmount, 0.001f);
        Assert.Equal(1f, bar.staminaFill!.FillAmount, 0.001f);
        // Stamina follows as health does; a debt below zero shows an empty bar.
        foreach (var (stamina, fill) in new[] { (60f, 0.6f), (0f, 0f), (-8f, 0f), (100f, 1f) })
        {
            status.stamina = stamina;
            match.Frames(1);
            Assert.Equal(fill, bar.staminaFill.FillAmount, 0.02f);     // one frame of regeneration
        }

        match.Manager.GameState = EGameState.GamePause;
        bot.actorState = Actor.ActorState.Dead;
        match.Frames(1);
        Assert.True(bar.GameObject.ActiveSelf);        // paused: nothing changes
        match.Manager.GameState = EGameState.InGame;
        match.Frames(1);
        Assert.False(bar.GameObject.ActiveSelf);

        // This bot stays alive, so only the end of the match can hide its bar.
        var other = Bar(MatchSession.Bot(13));
        match.Frames(2);
        match.Manager.GameState = EGameState.GameOver;
        match.Frames(1);
        Assert.False(other.GameObject.ActiveSelf);
    }

    [Fact]
    public void Bars_stay_off_screen_outside_a_match_scene()
    {
        // Builds a bare world instead of a MatchSession, whose scene name would count as a match.
        var scenes = Content.GameContent.RegisterAll();
        scenes.Register("Gym", static () => { });
        using var world = new GameWorld(scenes);
        world.Scenes.LoadScene("Gym");
        world.RunFrame(1f / 60);
        // The canvas is present, so a bar without a parent is due to the scene and not to a
        // missing HUD.
        var canvas = MatchCanvas.Build();
        var bot = new GameObject("Bot").AddComponent<Actor>();
        var bar = Bar(bot);
        world.RunFrame(1f / 60);
        // In a match one frame is enough to attach a bar; after two it is still without a parent
        // here.
        world.RunFrame(1f / 60);
        Assert.Null(bar.Transform.Parent);
        Assert.NotNull(canvas);
    }
}
