using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Tests;

/// <summary>
/// The local player's avatar of the game's own template in a room of one, standing still with its hands free:
/// what tests of held items need around them.
/// </summary>
public abstract class HeldAvatarTestBase : SessionTestBase
{
    protected readonly GameObject avatar;
    protected readonly Inventory bag;
    protected readonly Clothes clothes;
    protected readonly Life life;

    protected HeldAvatarTestBase(int width, int height, int capacity)
    {
        OfflineRoom();
        GamePrefabs.registerAll(Host.Runtime.Resources);
        ControlsVisible.flag = true;
        avatar = EngineObject.Instantiate(Resources.Load<Prefab>(Player.PREFAB)!, new Vector3(0, 1000, 0), Quaternion.Identity);
        // Held still: these tests are about the hands, not the walk.
        foreach (var c in avatar.GetComponents<Behaviour>())
            if (c is Movement or Stance or Footsteps or Player) c.Enabled = false;
        // The vitals' buffers stay as the uses fill them, so a test reads what a use gave.
        avatar.GetComponent<Life>()!.Enabled = false;
        avatar.Transform.Find(Player.FIRST_PERSON)!.GameObject.SetActive(true);
        bag = avatar.GetComponent<Inventory>()!;
        clothes = avatar.GetComponent<Clothes>()!;
        life = avatar.GetComponent<Life>()!;
        Player.model = avatar;
        Player.inventory = bag;
        Player.clothes = clothes;
        Player.life = life;
        Player.equipment = avatar.GetComponent<Equipment>();
        Player.skills = avatar.GetComponent<Skills>();
        life.loadAllVitalityFromSerial("");
        bag.resize(width, height, capacity);
        Seconds(0.1f);
    }

    /// <summary>Another player's avatar this far along x from ours, as it stands on the master.</summary>
    protected (Life life, NetworkUser user) Victim(float distance)
    {
        var body = EngineObject.Instantiate(Resources.Load<Prefab>(Player.PREFAB)!, avatar.Transform.Position + new Vector3(distance, 0, 0), Quaternion.Identity);
        foreach (var c in body.GetComponents<Behaviour>())
            if (c is Movement or Stance or Footsteps or Player or Life) c.Enabled = false;
        // As another player's avatar stands on the master: its figure out, its limbs in the way.
        body.Transform.Find(Player.FIRST_PERSON)?.GameObject.SetActive(false);
        body.Transform.Find(Player.THIRD_PERSON)!.GameObject.SetActive(true);
        body.Tag = Player.TAG_ENEMY;
        body.Layer = Player.LAYER_ENEMY;
        var user = new NetworkUser("Vic", "", "", "vic" + distance, 0, NetworkManager.client.LocalPlayer) { avatar = body, spawnTime = float.MinValue };
        NetworkUserList.users.Add(user);
        return (body.GetComponent<Life>()!, user);
    }

    protected void Seconds(float seconds)
    {
        for (float t = 0; t < seconds; t += 1f / 60f) Host.StepFrame(1.0 / 60);
    }
}
