/*
 * Checks that a LabelLocal component writes the text for its key into the Text beside it, and
 * rewrites it when the language changes. The labels live on a canvas in a world of the test's own,
 * and a label gets its first text when that world runs a frame.
 */
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Resources;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Content;
using Wobbleton.Game.Profile;

namespace Wobbleton.Game.Tests.Profile;

public sealed class LabelLocalTests : IDisposable
{
    readonly GameWorld world = new();
    readonly Canvas canvas = UIBuilder.CreateCanvas();

    public LabelLocalTests() => ResourceRegistry.AddContentAssembly(typeof(GameContent).Assembly);

    /// <summary>
    /// Puts the language back to English after the test switched it to Japanese;
    /// LanguageSettingTests expects English as the current one.
    /// </summary>
    public void Dispose()
    {
        world.Dispose();
        LanguageSetting.SetLanguageAndRefresh(Localize.English);
    }

    Text Label(string name, string key)
    {
        var text = UIBuilder.CreateText(canvas.Transform, name, "as designed");
        text.AddComponent<LabelLocal>().key = key;
        return text;
    }

    [Fact]
    public void Labels_show_their_text_and_follow_a_language_change()
    {
        var title = Label("Title", "GameTitle_GP");
        var plain = Label("Plain", "");
        var gone = Label("Gone", "GameTitle_GP");
        world.RunFrame(1f / 60);
        Assert.Equal("Wobbleton", title.Value);
        Assert.Equal("as designed", plain.Value);

        // The label is destroyed before the switch, so the refresh must no longer reach it: a
        // label still listening would overwrite "left alone" with the Japanese title.
        GameObject.DestroyImmediate(gone.GameObject);
        gone.Value = "left alone";
        LanguageSetting.SetLanguageAndRefresh(Localize.Japanese);
        Assert.Equal("ウォブルトン", title.Value);
        Assert.Equal("as designed", plain.Value);
        Assert.Equal("left alone", gone.Value);

        // A label made after the switch has missed the refresh, so it must pick up the current
        // language by itself in its first frame.
        var late = Label("Late", "GameTitle_GP");
        world.RunFrame(1f / 60);
        Assert.Equal("ウォブルトン", late.Value);
    }
}
