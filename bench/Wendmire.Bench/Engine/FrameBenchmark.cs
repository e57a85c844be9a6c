/*
 * Setup builds a seeded scene of terrain, props and behaviours and lets it settle, then Frame
 * times one host step over it. Mover and Caster do their work in Update, so their cost falls
 * inside that step. The scene carries over from one measured frame to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wendmire.Engine;

namespace Wendmire.Bench.Engine;

/// <summary>
/// One frame of the headless host over a scene of 2,000 colliders on a terrain: boxes and spheres, a tenth of
/// them moved every frame, fifty rigid bodies resting or falling, and 200 ray casts per frame from a behaviour.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private const int ObjectCount = 2000;
    private const int RaysPerFrame = 200;
    private BenchHost bench = null!;
    private HeadlessHost host = null!;

    private sealed class Mover : Behaviour
    {
        public Vector3 Centre;
        public float Phase;

        protected override void Update()
        {
            // The position is worked out afresh from Centre, not added to the last one, so the
            // object keeps to a circle of radius 3 at Centre's height and cannot drift.
            float t = Time.Now + Phase;
            Transform.Position = Centre + new Vector3(MathF.Cos(t) * 3, 0, MathF.Sin(t) * 3);
        }
    }

    private sealed class Caster : Behaviour
    {
        public Vector3[] Origins = Array.Empty<Vector3>();
        public Vector3[] Directions = Array.Empty<Vector3>();
        public int Hits;

        protected override void Update()
        {
            int hits = 0;
            for (int i = 0; i < Origins.Length; i++)
                if (Physics.Raycast(Origins[i], Directions[i], out _, 200f)) hits++;
            Hits = hits;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        bench = new BenchHost();
        host = bench.Host;
        // The fixed seed repeats the same draws in each run. Adding or reordering a draw changes
        // everything placed after it.
        var rng = new Random(42);

        var data = new TerrainData(129, new Vector3(512, 40, 512));
        // The formula stays between 2 and 18, below the height of 25 the rays start from.
        data.SetHeights((x, z) => 10 + 8 * MathF.Sin(x * 0.02f) * MathF.Cos(z * 0.015f));
        var ground = GameObject.Create("ground", new Vector3(-256, 0, -256), Quaternion.Identity);
        var terrain = ground.AddComponent<Terrain>();
        terrain.Data = data;
        ground.AddComponent<TerrainCollider>();

        for (int i = 0; i < ObjectCount; i++)
        {
            var p = new Vector3(rng.NextSingle() * 480 - 240, 0, rng.NextSingle() * 480 - 240);
            // The ground is sampled at p's X and Z first, then the prop is put 0.5 to 3.5 above
            // it.
            p.Y = terrain.SampleHeight(p) + 0.5f + rng.NextSingle() * 3;
            var go = GameObject.Create("prop" + i, p, VectorMath.Euler(0, rng.NextSingle() * 360, 0));
            if (i % 2 == 0) go.AddComponent<BoxCollider>().Size = new Vector3(0.5f + rng.NextSingle() * 3, 0.5f + rng.NextSingle() * 2, 0.5f + rng.NextSingle() * 3);
            else go.AddComponent<SphereCollider>().Radius = 0.3f + rng.NextSingle();
            // Multiples of 40 become the 50 rigid bodies, and the remaining multiples of 10 become
            // 150 movers. These indices are even, so both kinds carry boxes.
            if (i % 40 == 0)
            {
                go.AddComponent<Rigidbody>();
            }
            else if (i % 10 == 0)
            {
                var m = go.AddComponent<Mover>();
                m.Centre = p;
                m.Phase = rng.NextSingle() * 6;
            }
        }

        var caster = new GameObject("caster").AddComponent<Caster>();
        caster.Origins = new Vector3[RaysPerFrame];
        caster.Directions = new Vector3[RaysPerFrame];
        for (int i = 0; i < RaysPerFrame; i++)
        {
            caster.Origins[i] = new Vector3(rng.NextSingle() * 480 - 240, 25, rng.NextSingle() * 480 - 240);
            // Y is at most -0.3 before normalising, so each ray points downwards and the vector
            // never has zero length.
            caster.Directions[i] = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, -0.3f - rng.NextSingle(), rng.NextSingle() - 0.5f));
        }
        // Let the bodies land before measuring.
        host.StepFrames(180);
    }

    [Benchmark]
    public void Frame() => host.StepFrame();

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();
}
