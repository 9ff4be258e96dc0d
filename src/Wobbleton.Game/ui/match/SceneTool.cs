using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Game.Ui.Match;

/// <summary>Finds scene objects by name, reporting missing and duplicate names in the log.</summary>
public static class SceneTool
{
    /// <summary>The active object with that name; a warning and null when there is none.</summary>
    public static GameObject? FindObject(string name)
    {
        var found = GameObject.Find(name);
        if (found == null) Log.Warning($"SceneTool: no active object named \"{name}\".");
        return found;
    }

    /// <summary>The container itself when its name matches, else the first descendant of that name in hierarchy
    /// order, inactive ones included; further matches are reported as duplicates.</summary>
    public static GameObject? FindChildObject(GameObject? Container, string name)
    {
        if (Container == null)
        {
            Log.Error($"SceneTool: no container given to look for \"{name}\".");
            return null;
        }
        if (Container.Name == name) return Container;
        GameObject? result = null;
        foreach (var t in Container.Transform.Descendants())
        {
            if (t.Name != name) continue;
            if (result == null) result = t.GameObject;
            else Log.Warning($"SceneTool: \"{Container.Name}\" holds more than one object named \"{name}\"; using the first.");
        }
        if (result == null) Log.Error($"SceneTool: \"{Container.Name}\" has no descendant named \"{name}\".");
        return result;
    }
}
