using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.Resources;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Profile;

namespace Wobbleton.Game.Ui.Home;

/// <summary>
/// One flag of the country picker. Its object is named by the lower-case country code; on its first frame it shows
/// that country's flag, switches itself on when the code is the confirmed one and joins the toggle group above it.
/// Switching it on makes its code the picker's pending choice.
/// </summary>
public sealed class CountryToggleItem : Component
{
    public const string PrefabPath = "Prefabs/Home/CountryTogglePrefab";
    /// <summary>Size of one flag cell of the picker's grid, canvas units.</summary>
    public static readonly Vector2 CellSize = new(76f, 52f);

    public Image? countryImg;
    public Toggle? countryToggle;

    protected override void Start()
    {
        if (countryImg != null) countryImg.Sprite = ResourceRegistry.Load<Sprite>(DataUtil.FlagFolder + Name);
        if (countryToggle == null) return;
        countryToggle.IsOn = false;
        if (Name == MGUserDataController.GetSettingCountryCode()) countryToggle.IsOn = true;
        countryToggle.Group = GameObject.GetComponentInParent<ToggleGroup>();
    }

    /// <summary>The toggle's value-change action: an "on" makes this country the pending choice of the home screen.</summary>
    public void ToggleValueChanged()
    {
        if (countryToggle == null || !countryToggle.IsOn || UIHomeManager.mInstance == null) return;
        UIHomeManager.mInstance.curSelectCountryCode = Name;
    }

    /// <summary>Builds the template: a gold frame that shows while chosen, the flag over it, the toggle and this item.</summary>
    public static void BuildPrefab(GameObject root)
    {
        root.Layer = Canvas.UILayer;
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = CellSize;
        var cell = UIBuilder.CreateImage(root.Transform, "Background", new Color(0.16f, 0.19f, 0.28f, 0.12f), HomeStyle.Rounded(CellSize, 12f));
        cell.Rect.Stretch();
        cell.RaycastTarget = false;
        var frame = UIBuilder.CreateImage(root.Transform, "Checkmark", HomeStyle.Yellow, HomeStyle.Rounded(CellSize, 12f));
        frame.Rect.Stretch();
        frame.RaycastTarget = false;
        var flag = UIBuilder.CreateImage(root.Transform, "Flag", Color.White);
        flag.Rect.Stretch(6f);
        var toggle = root.AddComponent<Toggle>();
        toggle.TargetGraphic = flag;
        toggle.Checkmark = frame;
        var item = root.AddComponent(new CountryToggleItem { countryImg = flag, countryToggle = toggle });
        toggle.OnValueChanged.AddListener(_ => item.ToggleValueChanged());
    }
}
