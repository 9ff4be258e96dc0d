/*
 * Lets the player choose between two control schemes and page through the chosen scheme's
 * tutorial. Opening the panel reads the stored control index, switches the matching toggle on and
 * draws page 1; the toggle handlers store a new index at once, without a confirm step. The arrow
 * buttons change only the page, and each of these paths ends in the same redraw from the shared
 * page number and scheme prefix. Closing saves the index in a second stored value and writes it
 * back shortly after the panel is hidden, so the choice outlasts the toggles' own activity.
 */
using System.Globalization;
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.Resources;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Profile;
using static Wobbleton.Game.Ui.Home.HomeWidgetNames;

namespace Wobbleton.Game.Ui.Home;

/// <summary>The settings panel: the control-scheme choice and three illustrated tutorial pages per scheme.</summary>
public partial class UIHomeManager
{
    public const string SimpleScheme = TutorialPictures.SimplePrefix;
    public const string ComplexScheme = TutorialPictures.ComplexPrefix;
    /// <summary>Delay of the refreshes that wait for a panel's toggles to finish their own activation, seconds.</summary>
    public const float PanelRefreshDelay = 0.01f;

    public GameObject? settingNode;
    public Image? imageTutorial;
    public Toggle? toggleSimple;
    public Toggle? toggleComplex;
    public Button? buttonLeftTutorial;
    public Button? buttonRightTutorial;
    public Button? buttonCloseTutorial;
    /// <summary>Captions of the simple scheme's pages: element i for page i + 1.</summary>
    public Text?[] tipTextSimple = new Text?[TutorialPictures.PageCount];
    /// <summary>Captions of the complex scheme's pages: element i for page i + 1.</summary>
    public Text?[] tipTextCompex = new Text?[TutorialPictures.PageCount];
    /// <summary>Shows which page is open ("2 / 3").</summary>
    public Text? tutorialPageText;
    /// <summary>
    /// One-based and kept within 1 to PageCount, because it is both the number in the picture's
    /// name and the caption's position plus one.
    /// </summary>
    public int tutorialIndex = 1;
    /// <summary>
    /// Serves as the picture name's prefix and as the scheme test: any value other than
    /// SimpleScheme shows the complex captions.
    /// </summary>
    public string tutorialStr = SimpleScheme;

    /// <summary>
    /// Runs from FindWidgets after the canvas is looked up, since the searches return null without
    /// it. A widget that is already set is kept.
    /// </summary>
    void FindSettingWidgets()
    {
        settingNode ??= FindObject(SettingNode);
        imageTutorial ??= Find<Image>(TutorialImage);
        toggleSimple ??= Find<Toggle>(SimpleToggle);
        toggleComplex ??= Find<Toggle>(ComplexToggle);
        buttonLeftTutorial ??= Find<Button>(LeftTutorialButton);
        buttonRightTutorial ??= Find<Button>(RightTutorialButton);
        buttonCloseTutorial ??= Find<Button>(CloseTutorialButton);
        tutorialPageText ??= Find<Text>(TutorialPageText);
        for (int i = 0; i < TutorialPictures.PageCount; i++)
        {
            // The arrays are public and may have been replaced by shorter ones, hence the length
            // checks. Widget names count from 1, so element 0 takes tip 1.
            if (i < tipTextSimple.Length) tipTextSimple[i] ??= Find<Text>(SimpleTip(i + 1));
            if (i < tipTextCompex.Length) tipTextCompex[i] ??= Find<Text>(ComplexTip(i + 1));
        }
    }

    /// <summary>
    /// Wire adds a listener on each call, so this must run once per set of widgets; a second run
    /// would make one arrow click turn two pages.
    /// </summary>
    public void SetSettingButtons()
    {
        Wire(toggleSimple, ToggleValueChangedSimple);
        Wire(toggleComplex, ToggleValueChangedComplex);
        Wire(buttonLeftTutorial, ButtonClickLeftTutorial);
        Wire(buttonRightTutorial, ButtonClickRightTutorial);
        Wire(buttonCloseTutorial, ButtonClickCloseTutorial);
    }

    public void ButtonClickSetting()
    {
        settingNode?.SetActive(true);
        PlaceTutorialButtons();
        // Index 0 means the simple scheme; any other value is treated as complex.
        if (MGUserDataController.GetControlIndex() == 0)
        {
            tutorialStr = SimpleScheme;
            if (toggleSimple != null) toggleSimple.IsOn = true;
        }
        else
        {
            tutorialStr = ComplexScheme;
            if (toggleComplex != null) toggleComplex.IsOn = true;
        }
        // Drawn here as well as in the toggle handlers, because a toggle that was already on need
        // not report a change.
        tutorialIndex = 1;
        RefreshTutorialUI();
        Invoke(nameof(RefreshToggleTutorialSelectStatusAfterShowSettingNode), PanelRefreshDelay);
    }

    /// <summary>The page buttons sit 350 units either side of the middle, moved outwards by a quarter of the panel's width beyond 700.</summary>
    public void PlaceTutorialButtons()
    {
        var rect = settingNode?.GetComponent<RectTransform>();
        if (rect == null) return;
        // With a width of 1100, x is 100 and the buttons stand at -450 and 450. Below 700 x is
        // negative and they move inwards: 500 gives -300 and 300.
        float x = (rect.Size.X - 700f) * 0.25f;
        if (buttonLeftTutorial != null) buttonLeftTutorial.Transform.LocalPosition = new Vector3(-350f - x, -20f, 0f);
        if (buttonRightTutorial != null) buttonRightTutorial.Transform.LocalPosition = new Vector3(350f + x, -20f, 0f);
    }

    /// <summary>
    /// Reads the copy saved at the last close, not the live index, which toggle events during
    /// opening may have changed. Started by name through Invoke.
    /// </summary>
    public void RefreshToggleTutorialSelectStatusAfterShowSettingNode()
    {
        var toggle = MGUserDataController.GetControlIndexForAutoSelect() == 0 ? toggleSimple : toggleComplex;
        if (toggle != null) toggle.IsOn = true;
    }

    public void ToggleValueChangedSimple()
    {
        // The event also arrives when the toggle goes off; without this check, switching to
        // complex could store 0 again.
        if (toggleSimple == null || !toggleSimple.IsOn) return;
        tutorialIndex = 1;
        tutorialStr = SimpleScheme;
        MGUserDataController.SetControlIndex(0);
        RefreshTutorialUI();
    }

    public void ToggleValueChangedComplex()
    {
        if (toggleComplex == null || !toggleComplex.IsOn) return;
        tutorialIndex = 1;
        tutorialStr = ComplexScheme;
        MGUserDataController.SetControlIndex(1);
        RefreshTutorialUI();
    }

    public void ButtonClickLeftTutorial()
    {
        // Wraps round: left from page 1 goes to the last page.
        tutorialIndex = tutorialIndex - 1 < 1 ? TutorialPictures.PageCount : tutorialIndex - 1;
        RefreshTutorialUI();
    }

    public void ButtonClickRightTutorial()
    {
        tutorialIndex = tutorialIndex + 1 > TutorialPictures.PageCount ? 1 : tutorialIndex + 1;
        RefreshTutorialUI();
    }

    /// <summary>Shows the picture of the current page and only that page's caption of the current scheme.</summary>
    public void RefreshTutorialUI()
    {
        if (imageTutorial != null)
            imageTutorial.Sprite = ResourceRegistry.Load<Sprite>(TutorialPictures.Folder + tutorialStr + tutorialIndex.ToString(CultureInfo.InvariantCulture));
        if (tutorialPageText != null) tutorialPageText.Value = $"{tutorialIndex} / {TutorialPictures.PageCount}";
        bool simple = tutorialStr == SimpleScheme;
        ShowCaption(simple ? tipTextSimple : tipTextCompex, tutorialIndex);
        // Page 0 matches no caption, since i + 1 starts at 1, so the other scheme's captions are
        // all hidden.
        ShowCaption(simple ? tipTextCompex : tipTextSimple, 0);
    }

    static void ShowCaption(Text?[] captions, int page)
    {
        for (int i = 0; i < captions.Length; i++) captions[i]?.GameObject.SetActive(i + 1 == page);
    }

    public void ButtonClickCloseTutorial()
    {
        // The copy is taken before hiding, so an index stored by a toggle during the hide cannot
        // reach it; the delayed call then restores the index from this copy.
        MGUserDataController.SetControlIndexForAutoSelect(MGUserDataController.GetControlIndex());
        settingNode?.SetActive(false);
        Invoke(nameof(RefreshToggleTutorialSelectStatusAfterHideSettingNode), PanelRefreshDelay);
    }

    public void RefreshToggleTutorialSelectStatusAfterHideSettingNode()
        => MGUserDataController.SetControlIndex(MGUserDataController.GetControlIndexForAutoSelect());
}
