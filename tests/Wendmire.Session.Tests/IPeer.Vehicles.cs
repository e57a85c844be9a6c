namespace Wendmire.Session.Tests;

/// <summary>The vehicles of the map as a peer holds them, and the hands that get in, drive and forge.</summary>
public partial interface IPeer
{
    /// <summary>
    /// Each vehicle: "name health fuel x,y,z seats=a,b,c" (x, y, z in whole metres; a seat's actor or 0), then for
    /// each avatar sitting in it " actor@seat".
    /// </summary>
    string[] Vehicles { get; }

    /// <summary>The interact key on the vehicle at this index: in when on foot, out when seated.</summary>
    void UseVehicle(int index);

    /// <summary>Master: pours fuel into the vehicle at this index, as a fuel can does.</summary>
    void FillVehicle(int index, int amount);

    /// <summary>Master: empties the tank of the vehicle at this index, as a siphon does.</summary>
    void DrainVehicle(int index);

    /// <summary>The speed this peer holds for the vehicle at this index, as its driver last told it, and its top speed (whole m/s).</summary>
    int[] VehicleSpeed(int index);

    /// <summary>The vehicles' save text on this peer.</summary>
    string SavedVehicles { get; }

    /// <summary>Lays bumps across the ground here: boxes of this height, a stride apart, along x = <paramref name="x"/> from z0 to z1.</summary>
    void LayBumps(float x, float z0, float z1, float stride, float height);

    /// <summary>Holds or lets go of a key on this peer (W, A, S, D, Space, F1 ... F6).</summary>
    void HoldKey(string key, bool down);

    /// <summary>A call on the vehicle's view to the master, with the network player of an actor put in at a place.</summary>
    void CallVehicleNaming(int index, string method, object[] args, int at, int named);

    /// <summary>A call on the vehicle's view to every other peer, as a driver sends its updates.</summary>
    void CallVehicleOthers(int index, string method, object[] args);

    /// <summary>The kicks this peer has sent as the master.</summary>
    int KickCount { get; }
}
