using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.UI;

/// <summary>A set of toggles of which at most one is on: turning one on turns the others off (each raising its event).</summary>
public sealed class ToggleGroup : Component
{
    readonly List<Toggle> toggles = new();

    /// <summary>Whether clicking the toggle that is on may turn it off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    internal bool Switching { get; private set; }

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in toggles) if (t.IsOn) return t;
            return null;
        }
    }

    public bool AnyTogglesOn() => ActiveToggle != null;

    /// <summary>Turns every toggle off, raising their events, even when switching off is not allowed.</summary>
    public void SetAllTogglesOff()
    {
        Switching = true;
        try { foreach (var t in toggles.ToArray()) t.IsOn = false; }
        finally { Switching = false; }
    }

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var other in toggles) if (other != t && other.IsOn) return false;
        return true;
    }

    internal void NotifyOn(Toggle on, bool notify = true)
    {
        Switching = true;
        try
        {
            foreach (var t in toggles.ToArray())
            {
                if (t == on || !t.IsOn) continue;
                if (notify) t.IsOn = false;
                else t.SetIsOnWithoutNotify(false);
            }
        }
        finally { Switching = false; }
    }
}
