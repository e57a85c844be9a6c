using System.Globalization;
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.App;

/// <summary>A camera pose from the command line, for looking at a scene from a chosen place.</summary>
public readonly record struct CameraPose(Vector3 Position, float Yaw, float Pitch)
{
    public static CameraPose? TryParse(string text)
    {
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length is < 3 or > 5) return null;
        var v = new float[5];
        for (int i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !float.IsFinite(v[i]))
                return null;
        return new CameraPose(new Vector3(v[0], v[1], v[2]), v[3], v[4]);
    }

    /// <summary>
    /// A view over a level's first player spawn, for opening a map that has no camera of its own (no avatar
    /// has spawned): behind and above the point, looking down at it.
    /// </summary>
    public static CameraPose? OverlookSpawn(Scene scene)
    {
        var spawns = scene.FindRoot(scene.Name)?.Transform.Find("players/spawns");
        if (spawns is null || spawns.ChildCount == 0) return null;
        var at = spawns.GetChild(0).Position;
        return new CameraPose(at + new Vector3(0, 30, -45), 0, 30);
    }

    /// <summary>Moves the scene's main camera here, making one if the scene has none.</summary>
    public void Apply(Scene scene)
    {
        var cam = Camera.Main;
        if (cam is null)
        {
            var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam = go.AddComponent<Camera>();
            cam.FarClipPlane = 2000f;
        }
        cam.Transform.SetPositionAndRotation(Position, VectorMath.Euler(Pitch, Yaw, 0));
        Log.Info("App", $"Camera for '{scene.Name}' at {Position} facing yaw {Yaw}, pitch {Pitch}.");
    }
}
