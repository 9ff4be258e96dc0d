/*
 * Checks the contract of EventCenter, a static table from event identifier to a combined delegate.
 * Listeners are added and removed by signature, and a mismatch throws a ListenerException or
 * BroadcastException whose exact text is compared. Most tests record calls in a shared list, so
 * that order and number can be checked. The rest covers changes during a broadcast, failing
 * listeners, permanent identifiers and events sent as a CEvent bag.
 */
using Wobbleton.Engine.Core;
using Wobbleton.Game.Services;

namespace Wobbleton.Game.Tests.Services;

public sealed class EventCenterTests : IDisposable
{
    const EGameEvent Reward = EGameEvent.eGameEvent_RewardVideoSuccess;
    readonly List<string> calls = new();
    // The bus belongs to a world: each test has its own.
    readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    void OnReward(ADSType type) => calls.Add("first " + type);
    void OnRewardToo(ADSType type) => calls.Add("second " + type);
    void OnPlain() => calls.Add("plain");

    [Fact]
    public void A_broadcast_without_listeners_does_nothing()
    {
        // With no entry in the table there is no signature to compare, so both forms of broadcast
        // pass in silence.
        EventCenter.Broadcast(Reward, ADSType.Home);
        EventCenter.Broadcast(Reward);
        Assert.Empty(calls);
    }

    [Fact]
    public void Listeners_are_called_in_the_order_they_were_added()
    {
        EventCenter.AddListener<ADSType>(Reward, OnReward);
        EventCenter.AddListener<ADSType>(Reward, OnRewardToo);
        EventCenter.Broadcast(Reward, ADSType.InGame);
        Assert.Equal(["first InGame", "second InGame"], calls);
    }

    [Fact]
    public void Adding_a_listener_of_another_signature_is_error_A()
    {
        EventCenter.AddListener<ADSType>(Reward, OnReward);
        var e = Assert.Throws<EventCenter.ListenerException>(() => EventCenter.AddListener(Reward, OnPlain));
        Assert.Equal("Attempting to add listener with inconsistent signature for event type eGameEvent_RewardVideoSuccess. "
            + "Current listeners have type Callback<ADSType> and listener being added has type Callback", e.Message);
        // The rejected listener must leave the entry as it was: the first one is still called, and
        // alone.
        EventCenter.Broadcast(Reward, ADSType.Home);
        Assert.Equal(["first Home"], calls);
    }

    [Fact]
    public void Removing_from_an_unknown_identifier_is_error_B_also_after_the_last_removal()
    {
        var e = Assert.Throws<EventCenter.ListenerException>(() => EventCenter.RemoveListener<ADSType>(Reward, OnReward));
        Assert.Equal("Attempting to remove listener for type \"eGameEvent_RewardVideoSuccess\" but Messenger doesn't know about this event type.", e.Message);

        EventCenter.AddListener<ADSType>(Reward, OnReward);
        EventCenter.RemoveListener<ADSType>(Reward, OnReward);
        // Removing the last listener drops the key itself, not just its delegate, so a further
        // removal meets an unknown identifier again.
        Assert.False(EventCenter.mEventTable.ContainsKey(Reward));
        Assert.Throws<EventCenter.ListenerException>(() => EventCenter.RemoveListener<ADSType>(Reward, OnReward));
    }

    [Fact]
    public void Removing_from_an_empty_entry_is_error_C()
    {
        // The null entry is planted by hand, because normal removal drops the key. A key with a
        // null value gives a different error from a missing key.
        EventCenter.mEventTable[Reward] = null;
        var e = Assert.Throws<EventCenter.ListenerException>(() => EventCenter.RemoveListener<ADSType>(Reward, OnReward));
        Assert.Equal("Attempting to remove listener with for event type \"eGameEvent_RewardVideoSuccess\" but current listener is null.", e.Message);
    }

    [Fact]
    public void Removing_a_listener_of_another_signature_is_error_D()
    {
        EventCenter.AddListener<ADSType>(Reward, OnReward);
        // The message uses the runtime's type name, hence Int32 rather than int.
        var e = Assert.Throws<EventCenter.ListenerException>(() => EventCenter.RemoveListener<int>(Reward, _ => { }));
        Assert.Equal("Attempting to remove listener with inconsistent signature for event type eGameEvent_RewardVideoSuccess. "
            + "Current listeners have type Callback<ADSType> and listener being removed has type Callback<Int32>", e.Message);
        // A failed removal keeps the existing entry.
        Assert.True(EventCenter.mEventTable.ContainsKey(Reward));
    }

    [Theory]
    [InlineData("none")]
    [InlineData("int")]
    [InlineData("two")]
    public void A_broadcast_of_another_signature_is_error_E_and_calls_nobody(string form)
    {
        EventCenter.AddListener<ADSType>(Reward, OnReward);
        // The three forms differ from the listener in turn by having no argument, one of another
        // type, and one argument too many. The last arm serves the "two" case.
        Action broadcast = form switch
        {
            "none" => () => EventCenter.Broadcast(Reward),
            "int" => () => EventCenter.Broadcast(Reward, 1),
            _ => () => EventCenter.Broadcast(Reward, ADSType.Home, 2),
        };
        var e = Assert.Throws<EventCenter.BroadcastException>(broadcast);
        Assert.Equal("Broadcasting message \"eGameEvent_RewardVideoSuccess\" but listeners have a different signature than the broadcaster.", e.Message);
        Assert.Empty(calls);
    }

    [Fact]
    public void A_listener_added_twice_is_called_twice_and_removed_once()
    {
        EventCenter.AddListener(Reward, OnPlain);
        EventCenter.AddListener(Reward, OnPlain);
        EventCenter.Broadcast(Reward);
        Assert.Equal(2, calls.Count);
        // Removal takes off one occurrence only: two calls from the first broadcast and one from
        // the second make 3.
        EventCenter.RemoveListener(Reward, OnPlain);
        EventCenter.Broadcast(Reward);
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void Changes_made_during_a_broadcast_count_from_the_next_one()
    {
        // A delegate is immutable, so a broadcast goes on with the list it started from while add
        // and remove put a new one in the table. The first round therefore calls self and first;
        // the second calls first and late.
        Callback<ADSType>? late = null;
        late = t => calls.Add("late " + t);
        void RemoveSelfAndAddLate(ADSType t)
        {
            calls.Add("self " + t);
            // Naming the local function again makes a new delegate, which still equals the added
            // one because method and target are the same.
            EventCenter.RemoveListener<ADSType>(Reward, RemoveSelfAndAddLate);
            EventCenter.AddListener(Reward, late);
        }
        EventCenter.AddListener<ADSType>(Reward, RemoveSelfAndAddLate);
        EventCenter.AddListener<ADSType>(Reward, OnReward);

        EventCenter.Broadcast(Reward, ADSType.Home);
        Assert.Equal(["self Home", "first Home"], calls);
        calls.Clear();
        EventCenter.Broadcast(Reward, ADSType.None);
        Assert.Equal(["first None", "late None"], calls);
    }

    [Fact]
    public void A_failing_listener_stops_the_broadcast_and_reaches_the_broadcaster()
    {
        // The exception leaves the delegate's call list at once, so OnPlain, added later, is not
        // reached, and the broadcaster sees the original exception type.
        EventCenter.AddListener(Reward, () => throw new InvalidOperationException("boom"));
        EventCenter.AddListener(Reward, OnPlain);
        Assert.Throws<InvalidOperationException>(() => EventCenter.Broadcast(Reward));
        Assert.Empty(calls);
    }

    [Fact]
    public void Cleanup_keeps_only_permanent_identifiers()
    {
        EventCenter.AddListener<ADSType>(Reward, OnReward);
        EventCenter.AddListener(EGameEvent.eGameEvent_CharacterDead, OnPlain);
        // The mark protects the entry from Cleanup only: the unmarked CharacterDead entry goes,
        // while RemoveAllListener later removes the marked one too.
        EventCenter.MarkAsPermanent(Reward);
        EventCenter.Cleanup();
        Assert.Equal([Reward], EventCenter.mEventTable.Keys);
        EventCenter.RemoveAllListener(Reward);
        // Repeated on purpose: an identifier that is already gone is accepted here, whereas
        // RemoveListener would throw.
        EventCenter.RemoveAllListener(Reward);
        Assert.Empty(EventCenter.mEventTable);
    }

    [Fact]
    public void SendEvent_broadcasts_the_bag_under_its_own_identifier()
    {
        CEvent? heard = null;
        EventCenter.AddListener<CEvent>(EGameEvent.eGameEvent_OnCurrencyChange, e => heard = e);
        var bag = new CEvent(EGameEvent.eGameEvent_OnCurrencyChange);
        bag.AddParam("coins", 5);
        // The same key again replaces the value, so the bag holds 6 under one parameter, not two.
        bag.AddParam("coins", 6);
        EventCenter.SendEvent(bag);
        Assert.Same(bag, heard);
        Assert.Equal(6, heard!.GetParam("coins"));
        // An unknown key gives null instead of throwing.
        Assert.Null(heard.GetParam("missing"));
        Assert.Equal(1, heard.GetParamCount());
        Assert.Equal(EGameEvent.None, new CEvent().GetEventId());
    }
}
