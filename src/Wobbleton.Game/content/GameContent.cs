using Wobbleton.Engine.Resources;
using Wobbleton.Engine.Scenes;

namespace Wobbleton.Game.Content;

/// <summary>Registers all of the game's scenes, templates and embedded content files.</summary>
public static class GameContent
{
    static readonly object Gate = new();
    static bool assemblyAdded;

    public static SceneRegistry RegisterAll(SceneRegistry? scenes = null)
    {
        scenes ??= new SceneRegistry();
        lock (Gate)
        {
            if (!assemblyAdded)
            {
                ResourceRegistry.AddContentAssembly(typeof(GameContent).Assembly);
                assemblyAdded = true;
            }
        }
        var providers = typeof(GameContent).Assembly.GetTypes()
            .Where(t => typeof(IContentProvider).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        foreach (var type in providers)
            ((IContentProvider)Activator.CreateInstance(type)!).Register(scenes);
        return scenes;
    }
}
