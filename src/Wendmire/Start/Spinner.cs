using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.App.Start;

/// <summary>Turns its object about an axis and bobs it up and down while <see cref="Spinning"/>.</summary>
public sealed class Spinner : Behaviour
{
    public bool Spinning { get; set; } = true;
    public float DegreesPerSecond { get; set; } = 60f;
    public Vector3 Axis { get; set; } = new(0.3f, 1f, 0.2f);

    private Vector3 home;

    protected override void Start() => home = Transform.Position;

    protected override void Update()
    {
        if (!Spinning) return;
        Transform.Rotate(Axis, DegreesPerSecond * Time.DeltaTime, Space.World);
        Transform.Position = home + new Vector3(0, 0.4f * MathF.Sin(Time.Now * 1.7f), 0);
    }
}
