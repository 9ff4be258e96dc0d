namespace Wobbleton.Game.Core;

/// <summary>A match-scope system built by <see cref="GlobalManager.Initinal"/> and updated by the battle state.</summary>
public class IGameSystem
{
    protected readonly GlobalManager globalManager;

    public IGameSystem(GlobalManager globalManager) { this.globalManager = globalManager; }

    public virtual void Initialize() { }
    public virtual void Release() { }
    public virtual void Update() { }
}
