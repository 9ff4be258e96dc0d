/*
 * Checks that analytics events sent through the static TAData arrive as lines of JSON in the
 * profile folder, and that the property bag keeps its rules on keys. A TAData component in a
 * running world starts the reporting, and Shutdown ends it and adds the last event. TAData and the
 * data path are shared by the whole process, so each test points the path at its own folder and
 * Dispose undoes both.
 */
using System.Text.Json;
using Wobbleton.Engine.Core;
using Wobbleton.Game.Services;
using Wobbleton.Game.Tests.Profile;

namespace Wobbleton.Game.Tests.Services;

public sealed class TADataTests : IDisposable
{
    readonly ScopedProfile profile = new();
    readonly string previousFolder = Application.PersistentDataPath;

    /// <summary>
    /// Field initialisers run before this body, so previousFolder already holds the old path when
    /// it is replaced.
    /// </summary>
    public TADataTests() => Application.PersistentDataPath = profile.Folder;

    public void Dispose()
    {
        // Reporting stops while its folder still exists; only then is the path put back and the
        // folder deleted. After a test that has already shut down this is a repeated call, which
        // Shutdown must accept.
        TAData.Shutdown();
        Application.PersistentDataPath = previousFolder;
        profile.Dispose();
    }

    [Fact]
    public void Course_and_home_reward_events_reach_the_events_file()
    {
        using (var world = new GameWorld())
        {
            new GameObject("Analytics").AddComponent<TAData>();
            world.RunFrame(1f / 60);
            TAData.ChallengeFinish(TAData.EndPointIndex, 83.25f);
            TAData.AdsShowFinish(0, "首页金币");
        }
        // app_end is written here, so the file is read only afterwards.
        TAData.Shutdown();

        var events = File.ReadAllLines(Path.Combine(profile.Folder, TAData.EventsFileName))
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        Assert.Equal(["app_start", "WobbletonSkyward_Challenge", "WobbletonSkyward_Ad_Show_End", "app_end"],
            events.Select(e => e.GetProperty("event").GetString()));
        var challenge = events[1].GetProperty("properties");
        Assert.Equal(99, challenge.GetProperty("index").GetInt32());
        // 83.25 has an exact binary form, so the float survives the trip through JSON without a
        // tolerance.
        Assert.Equal(83.25, challenge.GetProperty("costtime").GetDouble());
        Assert.Equal("WobbletonSkyward", challenge.GetProperty("game").GetString());
        Assert.Equal("GooglePlay", challenge.GetProperty("channel").GetString());
        var reward = events[2].GetProperty("properties");
        Assert.Equal(0, reward.GetProperty("index").GetInt32());
        Assert.Equal("首页金币", reward.GetProperty("ad_position").GetString());
        Assert.Equal("5d7c3b19e0f64a8db2c7e91f06a3d548", events[1].GetProperty("app_id").GetString());
    }

    [Fact]
    public void The_property_bag_chains_and_skips_empty_or_repeated_keys()
    {
        using var expected = LogExpect.Warnings("was set twice; the first value is kept");
        var bag = new DataReportParameter();
        Assert.Same(bag, bag.SetValue("", 5));
        Assert.Empty(bag.parameterDic);
        bag.SetInt("index", 1).SetInt("index", 2).SetBool("ok", true).SetUint("n", 3u).SetString("s", "x");
        // The second SetInt on "index" is ignored with a warning, so 1 stays and the four keys are
        // index, ok, n and s.
        Assert.Equal(1, bag.parameterDic["index"]);
        Assert.Equal(4, bag.parameterDic.Count);
        Assert.Equal("""{"index":1,"ok":true,"n":3,"s":"x"}""", bag.ToString());
    }

    [Fact]
    public void An_event_before_the_start_is_dropped_quietly()
    {
        // Clears any reporting that an earlier test left running in the static state, so the event
        // really comes before a start.
        TAData.Shutdown();
        TAData.ChallengeFinish(1, 2f);
        Assert.False(File.Exists(Path.Combine(profile.Folder, TAData.EventsFileName)));
    }
}
