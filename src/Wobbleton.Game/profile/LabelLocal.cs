using Wobbleton.Engine.Core;
using Wobbleton.Engine.UI;

namespace Wobbleton.Game.Profile;

/// <summary>Shows the localised text of <see cref="key"/> in the text label on its object, and again whenever the language changes.</summary>
public sealed class LabelLocal : Component
{
    /// <summary>The text key; empty leaves the label as designed.</summary>
    public string key = "";
    public Text? label;

    protected override void Start()
    {
        label = GetComponent<Text>();
        LanguageSetting.AddLabelLocal(this);
        OnLocalize();
    }

    public void OnLocalize()
    {
        if (label == null || string.IsNullOrEmpty(key)) return;
        label.Value = LanguageSetting.GetString(key);
    }

    protected override void OnDestroy() => LanguageSetting.RemoveLabelLocal(this);
}
