/*
 * Setup builds the bodies, starts their clips and steps ten frames, so Frame times one engine step
 * over animation that is already running. Both clips are made once and added to each body, and
 * their bone paths match the hierarchy Setup creates. Setup and Cleanup run once for each value of
 * Blending.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wendmire.Engine;

namespace Wendmire.Bench.Engine;

/// <summary>
/// One headless frame with 64 bodies of 15 bones each, every bone keyed in a walk-like loop of nine keys: all
/// bodies on one clip, or all caught in a cross-fade between two clips.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmark
{
    private const int Bodies = 64;
    /// <summary>
    /// A parent must be listed before its children, because Setup finds each bone's parent among
    /// those already created.
    /// </summary>
    private static readonly string[] bones =
    [
        "hips", "hips/spine", "hips/spine/neck", "hips/spine/neck/head",
        "hips/spine/armL", "hips/spine/armL/foreL", "hips/spine/armL/foreL/handL",
        "hips/spine/armR", "hips/spine/armR/foreR", "hips/spine/armR/foreR/handR",
        "hips/legL", "hips/legL/shinL", "hips/legL/shinL/footL",
        "hips/legR", "hips/legR/shinR",
    ];

    private BenchHost bench = null!;
    private HeadlessHost host = null!;
    private readonly List<Animation> players = new();

    [Params(false, true)]
    public bool Blending;

    [GlobalSetup]
    public void Setup()
    {
        bench = new BenchHost();
        host = bench.Host;
        var walk = clip("walk", 1f, 25f);
        var run = clip("run", 0.6f, 45f);
        for (int i = 0; i < Bodies; i++)
        {
            var root = GameObject.Create("body" + i, new Vector3(i * 2, 0, 0), Quaternion.Identity);
            foreach (var path in bones)
            {
                // "hips/spine" is cut at 4, giving parent "hips" and name "spine". "hips" has no
                // slash, so the cut is -1: it hangs from the root and keeps its whole path as its
                // name.
                int cut = path.LastIndexOf('/');
                var parent = cut < 0 ? root.Transform : root.Transform.Find(path[..cut])!;
                var bone = new GameObject(path[(cut + 1)..]);
                bone.Transform.SetParent(parent, false);
                bone.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
            }
            var anim = root.AddComponent<Animation>();
            anim.AddClip(walk);
            anim.AddClip(run);
            anim.Play("walk");
            // A fade this long keeps the blend from finishing while frames are measured.
            if (Blending) anim.CrossFade("run", 1e6f);
            players.Add(anim);
        }
        host.StepFrames(10);
    }

    private static AnimationClip clip(string name, float length, float swing)
    {
        var c = new AnimationClip(name, length);
        foreach (var path in bones)
        {
            var keys = new (float, Vector3)[9];
            for (int k = 0; k < keys.Length; k++)
            {
                // Nine keys span eight steps, so the last key lands on the clip's length after a
                // full turn and repeats the first pose, closing the loop. In the walk, k = 2 is at
                // 0.25 with a swing of 25.
                float a = 2 * MathF.PI * k / 8;
                keys[k] = (length * k / 8, new Vector3(swing * MathF.Sin(a), 5 * MathF.Cos(a), 0));
            }
            c.Rotate(path, keys);
        }
        c.Move("hips", (0, Vector3.Zero), (length / 2, new Vector3(0, -0.05f, 0)), (length, Vector3.Zero));
        return c;
    }

    [Benchmark]
    public void Frame() => host.StepFrame();

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();
}
