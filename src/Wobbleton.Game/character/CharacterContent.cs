using Wobbleton.Engine.Resources;
using Wobbleton.Engine.Scenes;
using Wobbleton.Game.Core;

namespace Wobbleton.Game.Character;

/// <summary>Registers the character template and the 39 head models.</summary>
public sealed class CharacterContent : IContentProvider
{
    public void Register(SceneRegistry scenes)
    {
        ResourceRegistry.RegisterPrefab(CharacterTemplate.ResourcePath, CharacterTemplate.Build);
        HeadModels.RegisterAll();
    }
}
