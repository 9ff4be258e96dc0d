/*
 * Base for match interfaces that pairs a root object with a visibility flag, leaving set-up,
 * per-frame work and release as empty hooks for subclasses.
 */
using Wobbleton.Engine.Core;

namespace Wobbleton.Game.Core;

/// <summary>A match-scope interface (control scheme, HUD) whose widgets sit under <see cref="rootUI"/>.</summary>
public class IUserInterface
{
    protected readonly GlobalManager globalManager;
    protected GameObject? rootUI;
    protected bool bActive = true;

    public IUserInterface(GlobalManager globalManager) { this.globalManager = globalManager; }

    public GameObject? RootUI => rootUI;

    public bool IsVisible() => bActive;

    public virtual void Show()
    {
        // While rootUI is null only the flag changes, so IsVisible reports the last request.
        rootUI?.SetActive(true);
        bActive = true;
    }

    public virtual void Hide()
    {
        rootUI?.SetActive(false);
        bActive = false;
    }

    public virtual void Initialize() { }
    public virtual void Release() { }
    public virtual void Update() { }
}
