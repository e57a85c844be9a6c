using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>Base of every usable world object: what the interaction probe shows for it and what using it does.</summary>
public class Interactable : Behaviour
{
    /// <summary>Resource path of the icon the HUD shows beside the hint.</summary>
    public virtual string icon() => "";

    /// <summary>The hint text; empty when the object cannot be used now.</summary>
    public virtual string hint() => "";

    /// <summary>Uses the object.</summary>
    public virtual void trigger() { }
}
