namespace Wendmire.Engine;

/// <summary>Placeholder: a shape the physics world knows about.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
