using Wobbleton.Engine.Resources;
using Wobbleton.Engine.Scenes;

namespace Wobbleton.Game.Ui.Home;

/// <summary>Registers the home screen's resources: its icons, the six tutorial pictures and the country toggle template.</summary>
public static class HomeContent
{
    public static void Register(SceneRegistry scenes)
    {
        foreach (var path in HomeIcons.All.Keys)
        {
            var p = path;
            ResourceRegistry.Register(p, () => HomeIcons.Get(p)!);
        }
        foreach (var (path, _) in TutorialPictures.All)
        {
            var p = path;
            ResourceRegistry.Register(p, () => TutorialPictures.Get(p)!);
        }
        ResourceRegistry.RegisterPrefab(CountryToggleItem.PrefabPath, CountryToggleItem.BuildPrefab);
    }
}
