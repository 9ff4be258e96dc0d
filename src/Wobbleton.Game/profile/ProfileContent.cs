using Wobbleton.Engine.Resources;
using Wobbleton.Engine.Scenes;

namespace Wobbleton.Game.Profile;

/// <summary>Registers a flag sprite under "Atlas/Country/&lt;code&gt;" for every listed country.</summary>
public static class ProfileContent
{
    public static void Register(SceneRegistry scenes)
    {
        foreach (var code in DataUtil.CountryCodes)
        {
            var c = code;
            ResourceRegistry.Register(DataUtil.FlagFolder + c, () => FlagSprites.Get(c));
        }
    }
}
