using Wendmire.Engine;
namespace Wendmire.Game;
public static class AvatarBody
{
    public static void buildPlayer(GameObject root)
    {
        foreach (var n in (string[])["firstPerson", "thirdPerson", "nav"]) { var c = new GameObject(n); c.Transform.SetParent(root.Transform, false); c.SetActive(false); }
        var cam = new GameObject("camera"); cam.Transform.SetParent(root.Transform.Find("firstPerson"), false); cam.Tag = Camera.MainCameraTag; cam.AddComponent<Camera>();
        var ch = new GameObject("character"); ch.Transform.SetParent(root.Transform.Find("thirdPerson"), false);
        var sk = new GameObject("skeleton"); sk.Transform.SetParent(ch.Transform, false);
        var sp = new GameObject("spine"); sp.Transform.SetParent(sk.Transform, false);
    }
    public static void buildCorpse(GameObject root) { var ch = new GameObject("character"); ch.Transform.SetParent(root.Transform, false); }
}
