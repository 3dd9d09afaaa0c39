using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Moves stored values to a wider form as a save format grows.</summary>
public static class PrefsStoreUtils
{
    /// <summary>Moves an int entry to a text entry holding the same number as a double; −1 counts as no entry.</summary>
    public static void ConvertIntToDoubleString(string oldKey, string newKey)
    {
        int value = PrefsStore.GetInt(oldKey, -1);
        if (value == -1) return;
        PrefsStore.DeleteKey(oldKey);
        PrefsStore.SetString(newKey, NumberUtils.DToStr(value));
    }
}
