using Engine.Mathematics;
using Engine.UI;
using Orv.Tools;

// The widget family's shared rules: colour integers keep red unmasked (wider values give red above 1), and the
// On… functions replace every listener of their event, those of the screen's design included.
public static partial class LuaUtil
{
    private const float ChannelScale = 0.00392157f;

    /// <summary>A widget colour integer: RRGGBBAA in the low 32 bits; red is the whole value shifted right by 24.</summary>
    internal static Color WidgetColor(long rgba) => new(
        (rgba >> 24) * ChannelScale, ((rgba >> 16) & 0xFF) * ChannelScale, ((rgba >> 8) & 0xFF) * ChannelScale, (rgba & 0xFF) * ChannelScale);

    /// <summary>Leaves <paramref name="callback"/> as the event's only listener (none clears it).</summary>
    private static void Replace(UIEvent e, CallbackVoid? callback)
    {
        e.RemoveAllListeners();
        if (callback is not null) e.AddListener(callback.Invoke);
    }

    private static void Replace<T>(UIEvent<T> e, CallbackVArg<T>? callback)
    {
        e.RemoveAllListeners();
        if (callback is not null) e.AddListener(callback.Invoke);
    }
}
