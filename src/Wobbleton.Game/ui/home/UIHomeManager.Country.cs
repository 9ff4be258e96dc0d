using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.Resources;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Profile;
using static Wobbleton.Game.Ui.Home.HomeWidgetNames;

namespace Wobbleton.Game.Ui.Home;

/// <summary>
/// The country picker. Three values: the confirmed code, its copy that preselects a flag when the picker opens,
/// and the pending choice the flags change. OK confirms the pending choice; any close copies the confirmed code
/// into the preselection and, a moment later, back, so an unconfirmed choice is dropped.
/// </summary>
public partial class UIHomeManager
{
    public GameObject? countrySettingNode;
    public ToggleGroup? countryGroup;
    public Button? buttonCountrySetting;
    public Button? buttonCloseCountrySetting;
    public Button? buttonOKCountrySetting;
    /// <summary>Shows the pending choice's flag beside the OK button.</summary>
    public Image? imageCountryPreview;
    public readonly List<GameObject> countryToggleObjlist = new();
    public string curSelectCountryCode = "";

    string previewShown = "";

    void FindCountryWidgets()
    {
        countrySettingNode ??= FindObject(CountrySettingNode);
        countryGroup ??= Find<ToggleGroup>(CountryGroup);
        buttonCountrySetting ??= Find<Button>(CountryButton);
        buttonCloseCountrySetting ??= Find<Button>(CloseCountryButton);
        buttonOKCountrySetting ??= Find<Button>(OkCountryButton);
        imageCountryPreview ??= Find<Image>(CountryPreview);
    }

    /// <summary>Shows the confirmed flag on the home button and puts one flag toggle per country, in list order, into the picker.</summary>
    public void InitCountrySettingNode()
    {
        ShowFlag(buttonCountrySetting?.GetComponent<Image>(), MGUserDataController.GetSettingCountryCode());
        if (countryGroup == null) return;
        var prefab = ResourceRegistry.Load<Prefab>(CountryToggleItem.PrefabPath);
        if (prefab == null) return;
        foreach (var code in DataUtil.CountryCodes)
        {
            var c = code;
            var toggle = prefab.Instantiate(Vector3.Zero, Quaternion.Identity, obj => obj.Name = c, countryGroup.Transform);
            toggle.Transform.LocalScale = Vector3.One;
            countryToggleObjlist.Add(toggle);
        }
    }

    public void ButtonClickCountrySetting()
    {
        curSelectCountryCode = MGUserDataController.GetSettingCountryCode();
        countrySettingNode?.SetActive(true);
        Invoke(nameof(RefreshToggleCountryCodeSelectStatusAfterShowSettingCountryCodeNode), PanelRefreshDelay);
    }

    public void RefreshToggleCountryCodeSelectStatusAfterShowSettingCountryCodeNode()
    {
        string chosen = MGUserDataController.GetSettingCountryCodeAutoSelect();
        foreach (var obj in countryToggleObjlist)
        {
            var toggle = obj.IsDestroyed ? null : obj.GetComponent<Toggle>();
            if (toggle != null) toggle.IsOn = obj.Name == chosen;
        }
    }

    public void ButtonClickOkCountrySetting()
    {
        MGUserDataController.SetSettingCountryCode(curSelectCountryCode);
        ButtonClickCloseCountrySetting();
    }

    public void ButtonClickCloseCountrySetting()
    {
        ShowFlag(buttonCountrySetting?.GetComponent<Image>(), MGUserDataController.GetSettingCountryCode());
        MGUserDataController.SetSettingCountryCodeAutoSelect(MGUserDataController.GetSettingCountryCode());
        countrySettingNode?.SetActive(false);
        Invoke(nameof(RefreshToggleCountryCodeSelectStatusAfterHideSettingCountryCodeNode), PanelRefreshDelay);
    }

    public void RefreshToggleCountryCodeSelectStatusAfterHideSettingCountryCodeNode()
        => MGUserDataController.SetSettingCountryCode(MGUserDataController.GetSettingCountryCodeAutoSelect());

    void RefreshCountryPreview()
    {
        if (imageCountryPreview == null || previewShown == curSelectCountryCode || countrySettingNode is not { ActiveSelf: true }) return;
        previewShown = curSelectCountryCode;
        ShowFlag(imageCountryPreview, curSelectCountryCode);
    }

    static void ShowFlag(Image? image, string code)
    {
        if (image != null) image.Sprite = ResourceRegistry.Load<Sprite>(DataUtil.FlagFolder + code);
    }
}
