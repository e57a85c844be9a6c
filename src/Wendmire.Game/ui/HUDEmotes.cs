/*
 * Runs a small emote menu whose buttons each play one animation and shut the menu again. build
 * makes the widgets hidden, open and close change the flag and the container together, and the
 * HUD's frame rules read isOpen when they work out ControlsVisible.flag.
 */
using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>Three buttons that make the local character wave, point or surrender.</summary>
public static class HUDEmotes
{
    public static SleekFrame? container;
    public static bool isOpen;

    public static void build(SleekElement parent)
    {
        container = new SleekFrame { size = new SleekCoord(0, 0, 1, 1), visible = false };
        parent.addChild(container);
        MenuKit.button(container, new SleekCoord(50, -20, 0.5f, 0.5f), 200, LocalizedText.get(TextKey.emoteWave), null, usedWave);
        MenuKit.button(container, new SleekCoord(-250, -20, 0.5f, 0.5f), 200, LocalizedText.get(TextKey.emotePoint), null, usedPoint);
        MenuKit.button(container, new SleekCoord(-100, -90, 0.5f, 0.5f), 200, LocalizedText.get(TextKey.emoteSurrender), null, usedSurrender);
        isOpen = false;
    }

    public static void open()
    {
        isOpen = true;
        // Before build, or after resetStatics, there is no container, so only the flag changes.
        if (container is not null) container.visible = true;
    }

    public static void close()
    {
        isOpen = false;
        if (container is not null) container.visible = false;
    }

    public static void usedWave(SleekElement _) => emote("wave");
    public static void usedPoint(SleekElement _) => emote("point");
    public static void usedSurrender(SleekElement _) => emote("surrender");

    private static void emote(string name)
    {
        Player.play(name);
        Viewmodel.play(name);
        // One press plays one emote; the menu has to be opened again for the next.
        close();
    }

    internal static void resetStatics()
    {
        container = null;
        isOpen = false;
    }
}
