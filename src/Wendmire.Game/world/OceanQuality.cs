using Wendmire.Engine;
using Wendmire.Game.Content;

namespace Wendmire.Game;

public partial class Ocean
{
    /// <summary>
    /// Applies the water-quality setting: 1 and 2 show the full surface, anything else the four low-quality
    /// quarters; 2 also sets the surface rippling.
    /// </summary>
    public void apply()
    {
        int setting = GraphicsOptions.water;
        LevelBuild.showWaterQuality(GameObject, setting);
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true))
            if (r.Material is { Shader: ShaderKind.Water } m) m.SetFloat(Material.WavesProperty, setting == 2 ? 1f : 0f);
    }
}
