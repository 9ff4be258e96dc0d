using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Networking.Replication;
using Wobbleton.Engine.Resources;
using Wobbleton.Game.Profile;

namespace Wobbleton.Game.Character;

/// <summary>A floating status bar that follows one character (the "Prefabs/StatusBar" template carries one).</summary>
public interface IActorStatusBar
{
    void Follow(Transform target, Actor actor);
}

/// <summary>The character's side of network instantiation: identity from the instantiation data, skin, name, status bar.</summary>
public partial class Actor : INetworkInstantiateHandler
{
    public const string StatusBarPrefab = "Prefabs/StatusBar";

    /// <summary>The character's identity in the networking service; set when it is network-instantiated.</summary>
    public NetworkView? networkViewProcessor;

    /// <summary>Longest nickname shown, in characters (as long as the home screen lets a player type).</summary>
    public const int MaxNickNameLength = 16;

    /// <summary>Longest country code taken (the tables use two letters).</summary>
    public const int MaxCountryLength = 3;

    /// <summary>The nickname given when the character was created (instantiation data item 0): at most
    /// <see cref="MaxNickNameLength"/> characters, without control characters, whatever another peer sent.</summary>
    public string NickName => CleanNickName(InstantiationItem(0) as string);

    /// <summary>The country code given when the character was created (instantiation data item 1); empty unless it is
    /// one to <see cref="MaxCountryLength"/> ASCII letters, so it can only name a flag, never another resource path.</summary>
    public string Country => InstantiationItem(1) is string code && code.Length <= MaxCountryLength && code.All(char.IsAsciiLetter) ? code : "";

    public static string CleanNickName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var shown = new System.Text.StringBuilder(Math.Min(name.Length, MaxNickNameLength));
        foreach (var c in name)
        {
            if (shown.Length == MaxNickNameLength) break;
            if (!char.IsControl(c) && !char.IsSurrogate(c)) shown.Append(c);
        }
        return shown.ToString();
    }

    object? InstantiationItem(int index)
    {
        var data = networkViewProcessor?.InstantiationData;
        return data != null && index < data.Length ? data[index] : null;
    }

    /// <summary>The skin a character's creation names. One that names none, or a skin there is not (a faulty or forged
    /// peer), would leave the character headless: it gets the equipped skin when it is ours and the first skin otherwise.</summary>
    static int SkinFromCreation(object? item, NetworkView view)
    {
        if (item is int skin && MGUserDataController.IsSkin(skin)) return skin;
        int shown = view.IsMine ? MGUserDataController.GetEquipedSkinID() : 1;
        Log.Warning($"Network: the character of player {view.OwnerActorNumber} was created with no skin there is ({item ?? "none"}); skin {shown} is shown.");
        return shown;
    }

    /// <summary>Runs on every peer right after the character was created through the networking service.</summary>
    public void OnNetworkInstantiate(NetworkView view)
    {
        networkViewProcessor = view;
        if (InRoom)
        {
            ID = view.OwnerActorNumber;
            costumingIndex = SkinFromCreation(InstantiationItem(2), view);
        }
        bodyProcessor?.SetUpHeadTransform();
        bodyProcessor?.SetupRenderers();
        if (InRoom && !view.IsMine) ContrastRemoteSkin();
        if (view.IsMine) GameObject.Name = ActorUtils.HumanName;
        else if (InRoom) GameObject.Name = ActorUtils.DummyName;
        AttachStatusBar();
        networkInstantiateNum += 1;
    }

    /// <summary>Gives the character its floating status bar (network instantiation does this; scenes call it for the bots they place).</summary>
    public void AttachStatusBar()
    {
        if (!ResourceRegistry.Exists(StatusBarPrefab)) return;
        var prefab = ResourceRegistry.Load<Prefab>(StatusBarPrefab);
        if (prefab == null) return;
        var bar = prefab.Instantiate(Vector3.Zero, Quaternion.Identity);
        foreach (var c in bar.GetComponentsInChildren<IActorStatusBar>(includeInactive: true)) c.Follow(Transform, this);
        if (statusProcessor != null) statusProcessor.statusBarObject = bar;
    }
}
