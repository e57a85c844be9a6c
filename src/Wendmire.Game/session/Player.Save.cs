using System.Globalization;
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game;

public partial class Player
{
    /// <summary>The user this avatar belongs to; none until the user's record and the avatar have met.</summary>
    public NetworkUser? owner;

    /// <summary>
    /// Keeps the player's character in the save store and flushes it. For now the character is its place: the
    /// position text, kept per map.
    /// </summary>
    public void save()
    {
        if (owner is null) return;
        SaveStorage.savePosition(owner.id, saveAllOrientation());
        Preferences.Flush();
    }

    /// <summary>
    /// The position text: x, y and z rounded down to hundredths and the yaw in whole degrees (0 to 360), each
    /// ended by ';', written with the invariant culture.
    /// </summary>
    public string saveAllOrientation() => positionText(Transform.Position, Transform.EulerAngles.Y);

    public static string positionText(Vector3 position, float yaw)
    {
        static string hundredths(float v) => (MathF.Floor(v * 100f) / 100f).ToString(CultureInfo.InvariantCulture);
        float turned = yaw % 360f;
        if (turned < 0) turned += 360f;
        return hundredths(position.X) + ";" + hundredths(position.Y) + ";" + hundredths(position.Z) + ";"
               + ((int)turned).ToString(CultureInfo.InvariantCulture) + ";";
    }
}
