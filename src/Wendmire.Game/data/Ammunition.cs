namespace Wendmire.Game.Data;

/// <summary>
/// How many rounds a magazine item holds, counted as its amount: a magazine's amount is its cartridges plus one,
/// so a full magazine's amount is the capacity and amount 1 is an empty one.
/// </summary>
public static class MagazineCapacity
{
    public static int getMagazineCapacity(int id) => id switch
    {
        10000 => 31,
        10001 => 101,
        10002 => 8,
        10003 => 6,
        10004 => 14,
        10005 => 21,
        10006 => 31,
        10007 => 76,
        10008 => 7,
        10009 => 9,
        10010 => 7,
        10011 => 41,
        10012 => 11,
        10013 => 51,
        _ => 1,
    };
}

/// <summary>Which ammunition fits which gun, and how much of it the gun takes.</summary>
public static class AmmoStats
{
    /// <summary>Rounds the gun holds with that ammunition: fixed for the bows and the tube-fed shotguns.</summary>
    public static int getCapacity(int gun, int ammo) => gun switch
    {
        7002 => 2,
        7004 or 7007 or 7014 => 1,
        7005 => 5,
        7016 => 4,
        _ => MagazineCapacity.getMagazineCapacity(ammo) - 1,
    };

    public static bool getGunCompatible(int gun, int ammo) => gun switch
    {
        7000 or 7008 => ammo is 10000 or 10001 or 10005,
        7001 or 7018 => ammo is 10002,
        7002 or 7005 or 7016 => ammo is 25000 or 25002,
        7003 or 7015 => ammo is 10003,
        7004 or 7007 or 7014 => ammo is 25001,
        7006 => ammo is 10004,
        7009 => ammo is 10006 or 10007,
        7010 => ammo is 10008,
        7011 => ammo is 10009 or 10010,
        7012 => ammo is 10011,
        7013 => ammo is 10012,
        7017 => ammo is 10013,
        _ => false,
    };

    /// <summary>Two ammunition ids combine when they are the same, or a magazine and the drum of its calibre.</summary>
    public static bool getCaliberCompatible(int a, int b) =>
        a == b || (a, b) is (10000, 10001) or (10001, 10000) or (10006, 10007) or (10007, 10006);

    public static bool getTracer(int ammo) => ammo is 10005 or 10010;
}
