/*
 * Turns the graphics settings into a column of buttons and one slider, and clicks into calls of
 * the GraphicsOptions setters. The window keeps no copy of a setting: a click reads the current
 * value, hands the new one to its setter, and show then rewrites the captions from
 * GraphicsOptions. The controls are static fields, filled by build, read by show and dropped by
 * resetStatics.
 */
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>
/// The graphics window: a column of toggles and three-step cycles over the graphics settings, and the draw
/// distance. Every change is written to the store and applied at once; there is no Apply.
/// </summary>
public static partial class GraphicsMenu
{
    public static SleekFrame? container;
    public static SleekButton? colorGradingButton, shadowsButton, ssaoButton, bloomButton, blurButton, streaksButton, fogButton, foliageButton, waterButton;
    public static SleekSlider? distanceSlider;
    public static SleekLabel? distanceLabel;

    /// <summary>
    /// Indexed by a setting's level 0, 1 or 2, so each of these arrays needs three entries in that
    /// order.
    /// </summary>
    private static readonly TextKey[] lightingTexts = [TextKey.lightingShameful, TextKey.lightingDecent, TextKey.lightingProud];
    private static readonly TextKey[] foliageTexts = [TextKey.foliageShameful, TextKey.foliageDecent, TextKey.foliageProud];
    private static readonly TextKey[] waterTexts = [TextKey.waterShameful, TextKey.waterDecent, TextKey.waterProud];
    /// <summary>
    /// Lighting and water share these tooltips; foliage has its own because its top level is rated
    /// high, not insane.
    /// </summary>
    private static readonly TextKey[] lightingLag = [TextKey.lagMinimal, TextKey.lagMedium, TextKey.lagInsane];
    private static readonly TextKey[] foliageLag = [TextKey.lagMinimal, TextKey.lagMedium, TextKey.lagHigh];

    public static void build(SleekElement parent)
    {
        // Set first, because row and the slider put their controls into it.
        container = MenuKit.window(parent, MenuKit.RIGHT, false);
        // Captioned as clouds, since GraphicsApply.atmosphere feeds this setting to the cloud
        // layer while GraphicsApply.effects keeps colour grading itself on.
        colorGradingButton = row(-250, _ => GraphicsOptions.setColorGrading(!GraphicsOptions.colorGrading));
        distanceSlider = MenuKit.slider(container, at(-200), 10, GraphicsOptions.distance, onDistance, out var label);
        distanceLabel = label;
        shadowsButton = row(-170, _ =>
        {
            GraphicsOptions.setShadows(step(GraphicsOptions.shadows));
            // setShadows stores the value and refreshes clouds and fog, but does not touch the
            // quality level, so that is set here.
            Application.QualityLevel = GraphicsOptions.shadows;
        });
        ssaoButton = row(-120, _ => GraphicsOptions.setSsao(!GraphicsOptions.ssao));
        bloomButton = row(-70, _ => GraphicsOptions.setBloom(!GraphicsOptions.bloom));
        blurButton = row(-20, _ => GraphicsOptions.setBlur(!GraphicsOptions.blur));
        streaksButton = row(30, _ => GraphicsOptions.setStreaks(!GraphicsOptions.streaks));
        fogButton = row(80, _ => GraphicsOptions.setFog(!GraphicsOptions.fog));
        foliageButton = row(130, _ => GraphicsOptions.setFoliage(step(GraphicsOptions.foliage)));
        waterButton = row(180, _ => GraphicsOptions.setWater(step(GraphicsOptions.water)));
        MenuKit.back(container, _ => OptionsMenu.backFrom(container, close));
        show();
    }

    private static SleekCoord at(int y) => new(10, y, 0f, 0.5f);

    /// <summary>
    /// The button starts with blank text, which show fills at the end of build. On a click the
    /// change runs before show, because show reads what the change has just written.
    /// </summary>
    private static SleekButton row(int y, Action<SleekElement> change) =>
        MenuKit.button(container!, at(y), 200, "", null, b => { change(b); show(); });

    /// <summary>A cycle's next value: the first mouse button steps up, any other down, wrapping; a stored value other than 0 and 1 counts as 2.</summary>
    public static int step(int value)
    {
        // A stored 7 becomes 2 first, so a left click leads to 0 and any other click to 1.
        int v = value is 0 or 1 ? value : 2;
        return MenuKit.cycle(v, 0, 2, MenuKit.leftClick);
    }

    /// <summary>
    /// Keeps any stored value a valid index into the three-entry arrays: 7 or -1 reads entry 2.
    /// </summary>
    private static int level(int value) => value is 0 or 1 ? value : 2;

    private static void caption(SleekButton? b, bool on, TextKey whenOn, TextKey whenOff, string tipOn, string tipOff)
    {
        // A missing button is skipped, so show can run before build or after resetStatics.
        if (b is null) return;
        b.text = LocalizedText.get(on ? whenOn : whenOff);
        b.tooltip = on ? tipOn : tipOff;
    }

    private static string lag(TextKey key) => LocalizedText.get(key);

    /// <summary>Every caption, tooltip and the distance label from the current settings.</summary>
    public static void show()
    {
        string minimal = lag(TextKey.lagMinimal);
        caption(colorGradingButton, GraphicsOptions.colorGrading, TextKey.newCloudsEnabled, TextKey.newCloudsDisabled, lag(TextKey.lagLow), minimal);
        caption(ssaoButton, GraphicsOptions.ssao, TextKey.shadingEnabled, TextKey.shadingDisabled, lag(TextKey.lagInsane), minimal);
        caption(bloomButton, GraphicsOptions.bloom, TextKey.highlightsEnabled, TextKey.highlightsDisabled, lag(TextKey.lagHigh), minimal);
        if (blurButton is not null)
        {
            // Done by hand because caption takes text keys, not literal strings. The tooltips run
            // opposite to the other toggles: on is the minimal lag, off the high one.
            blurButton.text = GraphicsOptions.blur ? "Potato Enabled" : "Potato Disabled";
            blurButton.tooltip = GraphicsOptions.blur ? minimal : lag(TextKey.lagHigh);
        }
        caption(streaksButton, GraphicsOptions.streaks, TextKey.raysEnabled, TextKey.raysDisabled, lag(TextKey.lagMedium), minimal);
        caption(fogButton, GraphicsOptions.fog, TextKey.fogEnabled, TextKey.fogDisabled, lag(TextKey.lagHigh), minimal);
        cycleCaption(shadowsButton, GraphicsOptions.shadows, lightingTexts, lightingLag);
        cycleCaption(foliageButton, GraphicsOptions.foliage, foliageTexts, foliageLag);
        cycleCaption(waterButton, GraphicsOptions.water, waterTexts, lightingLag);
        if (distanceLabel is not null) distanceLabel.text = distanceText(GraphicsOptions.distance);
    }

    /// <summary>
    /// A percentage of the draw distance at setting 0.5: 0 gives 50%, 0.25 gives 75% and 1 gives
    /// 150%. It agrees with GraphicsOptions.cullDistances, where 300 + 600 * distance is 300, 450
    /// and 900 for the same settings.
    /// </summary>
    public static string distanceText(float distance) =>
        LocalizedText.get(TextKey.drawDistanceLabel) + ": " + ((int)MathF.Floor(distance * 100f) + 50) + "%";

    private static void cycleCaption(SleekButton? b, int value, TextKey[] texts, TextKey[] tips)
    {
        if (b is null) return;
        b.text = LocalizedText.get(texts[level(value)]);
        b.tooltip = LocalizedText.get(tips[level(value)]);
    }

    private static void onDistance(SleekElement s)
    {
        GraphicsOptions.setDistance(((SleekSlider)s).value);
        show();
    }

    public static void open() => OptionsWindow.open(container);

    public static void close() => OptionsWindow.close(container);

    internal static void resetStatics()
    {
        container = null;
        colorGradingButton = shadowsButton = ssaoButton = bloomButton = blurButton = streaksButton = fogButton = foliageButton = waterButton = null;
        distanceSlider = null;
        distanceLabel = null;
    }
}
