using Wendmire.Engine;

namespace Wendmire.Game.Data;

/// <summary>Numbers of the guns (7000..7018) and of the sights.</summary>
public static class GunStats
{
    [Flags]
    private enum Modes
    {
        None = 0,
        M0 = 1,
        M1 = 2,
        M2 = 4,
    }

    private readonly record struct Gun(
        int damage, float maxDistance, float fireInterval, float spreadPerShot, float recoilFactor,
        float recoilX1, float recoilX2, float recoilY1, float recoilY2, float kick1, float kick2,
        Modes modes, bool cocks, int equipType);

    private const Modes M0 = Modes.M0, M1 = Modes.M1, M2 = Modes.M2;

    // Recoil and kick-back ranges stand as their two bounds, in the order given (some stand high first).
    private static readonly Gun[] guns =
    [
        // damage, max distance, fire interval, spread per shot, recoil factor, recoil X, recoil Y, kick-back,
        // fire modes, cocks after a reload, equip type
        /* 7000 */ new(81, 400, 0.24f, 10, 0.5f, -0.05f, 0.05f, -0.5f, 0.5f, 15, 18, M0 | M1, true, 0),
        /* 7001 */ new(34, 100, 0.2f, 5, 0.5f, -0.075f, 0.075f, -0.25f, 0.25f, 6, 9, M0 | M1, true, 0),
        /* 7002 */ new(20, 20, 0.6f, 30, 0.9f, -0.65f, 0.65f, -1f, 1f, 30, 33, M1, false, 0),
        /* 7003 */ new(90, 300, 0.6f, 20, 0.5f, -0.04f, 0.04f, -0.5f, 0.5f, 40, 43, M1, true, 1),
        /* 7004 */ new(70, 150, 0.2f, 10, 0.01f, -0.7f, 0.7f, -0.1f, 0.1f, 5, 8, M1, false, 2),
        /* 7005 */ new(18, 20, 0.6f, 30, 0.9f, -0.5f, 0.5f, -1f, 1f, 32, 35, M0 | M1, false, 1),
        /* 7006 */ new(35, 100, 0.2f, 5, 1f, -0.075f, 0.075f, -0.25f, 0.25f, 7, 10, M0 | M1, true, 0),
        /* 7007 */ new(99, 150, 0.2f, 30, 0.01f, -0.7f, 0.7f, -0.1f, 0.1f, 5, 8, M1, false, 0),
        /* 7008 */ new(81, 400, 0.15f, 10, 0.5f, -0.04f, 0.04f, -0.4f, 0.4f, 16, 19, M0 | M1 | M2, true, 0),
        /* 7009 */ new(81, 400, 0.15f, 15, 0.5f, -0.06f, 0.06f, -0.25f, -0.1f, 17, 20, M1 | M2, true, 0),
        /* 7010 */ new(65, 50, 0.2f, 15, 0.5f, -0.05f, 0.05f, -0.4f, -0.25f, 25, 28, M1, true, 0),
        /* 7011 */ new(115, 400, 0.2f, 30, 0.01f, -0.7f, 0.7f, 0.5f, 0.7f, 60, 63, M1, true, 1),
        /* 7012 */ new(31, 200, 0.1f, 10, 0.3f, -0.15f, 0.15f, -0.3f, -0.5f, 6, 9, M2, true, 0),
        /* 7013 */ new(99, 350, 0.3f, 25, 0.01f, -0.6f, 0.6f, 5.4f, 5.6f, 33, 36, M2, true, 0),
        /* 7014 */ new(99, 200, 0.2f, 10, 0.01f, -0.7f, 0.7f, -0.07f, 0.07f, 6, 9, M1, false, 2),
        /* 7015 */ new(85, 325, 0.6f, 15, 0.5f, -0.05f, 0.05f, -0.7f, -0.5f, 35, 38, M1, true, 1),
        /* 7016 */ new(16, 15, 0.6f, 30, 0.9f, -0.55f, 0.55f, 3.7f, 3.9f, 20, 23, M1, false, 1),
        /* 7017 */ new(36, 250, 0.08571429f, 8, 0.3f, -0.1f, 0.1f, -0.8f, -1f, 5, 8, M0 | M1 | M2, true, 0),
        /* 7018 */ new(67, 60, 0.2f, 15, 0.5f, -0.06f, 0.06f, 0.5f, 0.7f, 30, 33, M0 | M1, true, 0),
    ];

    private const int FIRST_GUN = 7000;

    private static bool tryGun(int id, out Gun gun)
    {
        uint index = (uint)(id - FIRST_GUN);
        if (index < (uint)guns.Length)
        {
            gun = guns[index];
            return true;
        }
        gun = default;
        return false;
    }

    public static int getDamage(int id) => tryGun(id, out var g) ? g.damage : 0;
    public static float getMaxDistance(int id) => tryGun(id, out var g) ? g.maxDistance : 0f;
    public static float getFireInterval(int id) => tryGun(id, out var g) ? g.fireInterval : 0f;
    public static float getSpreadPerShot(int id) => tryGun(id, out var g) ? g.spreadPerShot : 0f;
    public static float getRecoilFactor(int id) => tryGun(id, out var g) ? g.recoilFactor : 1f;

    // A fresh draw between the bounds of the row; no draw for an id that is no gun.
    public static float getRandomRecoilX(int id) => tryGun(id, out var g) ? GameRandom.Range(g.recoilX1, g.recoilX2) : 0f;
    public static float getRandomRecoilY(int id) => tryGun(id, out var g) ? GameRandom.Range(g.recoilY1, g.recoilY2) : 0f;
    public static float getRandomKickBack(int id) => tryGun(id, out var g) ? GameRandom.Range(g.kick1, g.kick2) : 0f;

    public static bool hasFireMode0(int id) => tryGun(id, out var g) && (g.modes & M0) != 0;
    public static bool hasFireMode1(int id) => tryGun(id, out var g) && (g.modes & M1) != 0;
    public static bool hasFireMode2(int id) => tryGun(id, out var g) && (g.modes & M2) != 0;

    /// <summary>True for every id but the six guns that need no cocking after a reload.</summary>
    public static bool needsCocking(int id) => !tryGun(id, out var g) || g.cocks;

    public static int getEquipType(int id) => tryGun(id, out var g) ? g.equipType : 0;

    /// <summary>Projectiles per shot: buckshot spreads into 12.</summary>
    public static int getPellets(int ammo) => ammo == 25000 ? 12 : 1;

    /// <summary>Zoom of a sight; 0 for the plain rails and every other id.</summary>
    public static float getSightZoom(int sight) => sight switch
    {
        9000 => 10f,
        9002 => 20f,
        9003 => 10f,
        9004 => 20f,
        9009 => 20f,
        9010 => 10f,
        9012 => 10f,
        _ => 0f,
    };

    /// <summary>Field of view while aiming through the sight; 90 (no magnification) for every other id.</summary>
    public static float getRange(int sight) => sight switch
    {
        9002 => 7.5f,
        9004 => 15f,
        9009 => 4.5f,
        9010 => 10f,
        9012 => 12.857142f,
        _ => 90f,
    };
}
