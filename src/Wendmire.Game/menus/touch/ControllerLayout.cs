using System.Text.Json;
using System.Text.Json.Serialization;
using Wendmire.Engine;

namespace Wendmire.Game.Morvane.MobileController;

/// <summary>One movable button's place: its object's name, its position in its parent and its scale.</summary>
public sealed class CustomizableButtons
{
    public string buttonName { get; set; } = "";
    public float buttonPosX { get; set; }
    public float buttonPosY { get; set; }

    /// <summary>Always written equal to <see cref="buttonHeight"/>, which is the scale applied.</summary>
    public float buttonWidth { get; set; } = 1f;

    public float buttonHeight { get; set; } = 1f;

    public CustomizableButtons copy() => new()
    {
        buttonName = buttonName, buttonPosX = buttonPosX, buttonPosY = buttonPosY, buttonWidth = buttonWidth, buttonHeight = buttonHeight,
    };
}

/// <summary>The layout in memory, at "CustomizableButtons/ButtonsData"; it starts as the layout the game ships with.</summary>
public sealed class ButtonsData
{
    public List<CustomizableButtons> customizableButtonsList { get; set; } = new();

    /// <summary>The names the shipped layout knows; a layout file naming others is not ours to apply.</summary>
    public HashSet<string> knownNames { get; } = new(StringComparer.Ordinal);
}

/// <summary>What the layout file holds: the list of button records.</summary>
public sealed class MobileControllerData
{
    public MobileControllerData() { }

    public MobileControllerData(ButtonsData data)
    {
        foreach (var record in data.customizableButtonsList) customizableButtonsList.Add(record);
    }

    public List<CustomizableButtons> customizableButtonsList { get; set; } = new();
}

public static class ControllerSavePaths
{
    public const string fileName = "/MobileControllerData.bws";
    public const string resourcePath = "CustomizableButtons/ButtonsData";
}

[JsonSerializable(typeof(MobileControllerData))]
[JsonSourceGenerationOptions(WriteIndented = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
internal sealed partial class ControllerLayoutJson : JsonSerializerContext;

/// <summary>
/// The touch layout file in the data folder: JSON of <see cref="MobileControllerData"/>, written whole to a side
/// file and moved into place, so a crash mid-write leaves the last good layout. A file too large to be a layout,
/// or one that does not read back as one, counts as no file.
/// </summary>
public static class ControllerLayoutFile
{
    private const string LOG = "TouchLayout";

    /// <summary>Far beyond any real layout (a few dozen records of a hundred bytes).</summary>
    public const long MAX_BYTES = 64 * 1024;

    public static string path => Application.DataPath + ControllerSavePaths.fileName;

    public static bool save(ButtonsData data)
    {
        var record = new MobileControllerData();
        foreach (var button in data.customizableButtonsList)
        {
            record.customizableButtonsList.Add(button);
            Log.Debug(LOG, record.customizableButtonsList.Count + " " + button.buttonName);
        }
        string full = path, temp = full + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, record, ControllerLayoutJson.Default.MobileControllerData);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(LOG, $"Could not write the touch layout to {full}: {e.Message}");
            try { File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
        Log.Debug(LOG, "Saved Data " + full);
        return true;
    }

    /// <summary>The layout read from the file, or none when there is no file or it is not a layout.</summary>
    public static MobileControllerData? load()
    {
        string full = path;
        if (!File.Exists(full))
        {
            Log.Debug(LOG, "Data could not be loaded because save file was not found in " + full);
            Log.Debug(LOG, "Default values will be loaded. (This is not an error you just need to save in order to load values from the save file)");
            return null;
        }
        try
        {
            using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MAX_BYTES)
            {
                Log.Warn(LOG, $"The touch layout {full} is {stream.Length} bytes, too large to be one; keeping the defaults.");
                return null;
            }
            var data = JsonSerializer.Deserialize(stream, ControllerLayoutJson.Default.MobileControllerData);
            if (data?.customizableButtonsList is null) throw new JsonException("no button list");
            return data;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Warn(LOG, $"The touch layout {full} could not be read ({e.Message}); keeping the defaults.");
            return null;
        }
    }
}

/// <summary>Replaces the layout in memory from the file when it starts, and writes the file when asked.</summary>
public class SaveManager : Behaviour
{
    private const string LOG = "TouchLayout";

    /// <summary>Furthest a button may sit from its anchor, and the scales it may take, in a record we apply.</summary>
    public const float MAX_OFFSET = 4000f, MIN_SCALE = 0.25f, MAX_SCALE = 4f;

    public ButtonsData? buttonsData;

    protected override void Awake() => buttonsData ??= Resources.Load<ButtonsData>(ControllerSavePaths.resourcePath);

    protected override void Start() => LoadData();

    /// <summary>The game closing with the editor still open keeps what was arranged.</summary>
    protected override void OnApplicationQuit()
    {
        if (ControllerManager.editMode) SaveData();
    }

    public void LoadData()
    {
        if (buttonsData is null || ControllerLayoutFile.load() is not { } loaded) return;
        var kept = new List<CustomizableButtons>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var record in loaded.customizableButtonsList)
        {
            if (usable(record, buttonsData.knownNames) is { } why)
            {
                Log.Warn(LOG, $"Skipping a touch layout record ({why}); that button keeps its default place.");
                continue;
            }
            if (!seen.Add(record.buttonName)) continue;
            record.buttonWidth = record.buttonHeight;
            kept.Add(record);
        }
        buttonsData.customizableButtonsList.Clear();
        buttonsData.customizableButtonsList.AddRange(kept);
        Log.Debug(LOG, "Data was loaded successfully");
    }

    /// <summary>Why a record from the file cannot be applied, or none.</summary>
    public static string? usable(CustomizableButtons? r, IReadOnlySet<string> known)
    {
        if (r is null) return "an empty record";
        if (string.IsNullOrEmpty(r.buttonName) || !known.Contains(r.buttonName)) return $"no button \"{r.buttonName}\"";
        if (!float.IsFinite(r.buttonPosX) || !float.IsFinite(r.buttonPosY) || MathF.Abs(r.buttonPosX) > MAX_OFFSET || MathF.Abs(r.buttonPosY) > MAX_OFFSET)
            return $"\"{r.buttonName}\" is off the screen";
        if (!float.IsFinite(r.buttonHeight) || r.buttonHeight < MIN_SCALE || r.buttonHeight > MAX_SCALE)
            return $"\"{r.buttonName}\" has the scale {r.buttonHeight}";
        return null;
    }

    public void SaveData()
    {
        if (buttonsData is not null) ControllerLayoutFile.save(buttonsData);
    }
}
