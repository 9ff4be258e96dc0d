using Wobbleton.Engine.Resources;
using Wobbleton.Engine.Scenes;

namespace Wobbleton.Game.Character.Effects;

/// <summary>Registers the character's three attached effects: the knock-out stars, the player's ground ring and the shadow.</summary>
public static class EffectContent
{
    public static void Register(SceneRegistry scenes)
    {
        ResourceRegistry.RegisterPrefab(EffectProcessor.StarsPrefab, CirclingStars.Build);
        ResourceRegistry.RegisterPrefab(EffectProcessor.GroundAuraPrefab, GroundAura.Build);
        ResourceRegistry.RegisterPrefab(EffectProcessor.ShadowPrefab, GroundShadow.Build);
    }
}
