using Wobbleton.Engine.Resources;
using Wobbleton.Engine.Scenes;

namespace Wobbleton.Game.Character;

/// <summary>Registers the character template and the 39 head models.</summary>
public static class CharacterContent
{
    public static void Register(SceneRegistry scenes)
    {
        ResourceRegistry.RegisterPrefab(CharacterTemplate.ResourcePath, CharacterTemplate.Build);
        HeadModels.RegisterAll();
    }
}
