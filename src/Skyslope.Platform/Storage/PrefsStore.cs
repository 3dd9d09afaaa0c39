namespace Skyslope.Platform;

/// <summary>The stored settings of the engine on this thread (its <see cref="PrefsFile"/> service), in the idiom of component code.</summary>
public static class PrefsStore
{
    static PrefsFile F => Engine.Current.GetService<PrefsFile>();

    public static int GetInt(string key, int defaultValue = 0) => F.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => F.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => F.GetString(key, defaultValue);
    public static void SetString(string key, string value) => F.SetString(key, value);
    public static bool HasKey(string key) => F.HasKey(key);
    public static void DeleteKey(string key) => F.DeleteKey(key);
    public static void DeleteAll() => F.DeleteAll();
}
