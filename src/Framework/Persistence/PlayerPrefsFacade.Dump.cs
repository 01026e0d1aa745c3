/*
 * Turns the tracked preferences into readable JSON for debugging and offers it through the log, a
 * file and a debug page. SerializePlayerPrefs does the work: it claims the shared JsonBuilder,
 * walks the tracked keys and reads each value from the store. The log and file methods and the
 * page's info text call it anew each time, so they show the values stored at that moment.
 * CheckInitialized calls CreateDebugMenu once the tracking is loaded, and registers the page
 * itself.
 */
using System.Text;
using VelmoEngine.SaveData;

namespace VelmoEngine;

public static partial class PlayerPrefsFacade
{
    /// <summary>Title of the root debug page.</summary>
    public const string DEBUG_MENU_NAME = "PLAYER PREFS FACADE";

    /// <summary>
    /// Every tracked key with its current stored value as one JSON object, in tracking order; pretty printing
    /// indents it. Null (logged) when the JSON builder is busy or the writing fails.
    /// </summary>
    public static string? SerializePlayerPrefs(bool pretty)
    {
        // Stays outside the try: when the builder is busy, the AbortJson in the catch would
        // discard another writer's document.
        if (!JsonBuilder.BeginJson(true, true))
        {
            Log.Error(LOG_TAG + "Can not get player prefs string: failed to begin json writing");
            return null;
        }
        try
        {
            JsonBuilder._pPrettyPrint = pretty;
            // Inside the try, so a missing engine is logged and gives null instead of throwing,
            // and the builder is released.
            CheckInitialized();
            foreach (var (key, type) in _keyData!)
            {
                // A type without a value kind is skipped. The tracking document appears under its
                // own key too, once OnKeyDataChanged has stored it through SetString.
                SaveDataGroup.ValueKinds.Of(type)?.WriteJson(s_store, key);
            }
            return JsonBuilder.EndJson();
        }
        catch (Exception e)
        {
            JsonBuilder.AbortJson();
            Log.Error(LOG_TAG + "Can not get player prefs string: failed to write json: " + e.Message);
            return null;
        }
    }

    /// <summary>Logs the pretty dump.</summary>
    public static void DebugLogPlayerPrefs()
    {
        Log.Message(LOG_TAG + "Player prefs:");
        var text = SerializePlayerPrefs(true);
        if (text != null)
        {
            Log.Message(text);
        }
    }

    /// <summary>Writes the pretty dump to "PlayerPrefsOutput.txt" in the persistent data folder (UTF-8, no byte-order mark).</summary>
    public static void DebugDumpPlayerPrefs()
    {
        var text = SerializePlayerPrefs(true);
        if (string.IsNullOrEmpty(text))
        {
            Log.Error(LOG_TAG + "Can not dump player prefs: failed to serialize prefs");
            return;
        }
        // Without an engine, SerializePlayerPrefs has already given null and the method has
        // returned above.
        var engine = Engine.Current ?? throw new InvalidOperationException("No engine runs on this thread.");
        var folder = engine.Folders.DataPath;
        try
        {
            // Does nothing if the folder exists; otherwise it must come first, as WriteAllText
            // creates no folders.
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error(LOG_TAG + "Can not dump player prefs: failed to create directory '" + folder + "': " + e.Message);
            return;
        }
        var path = Path.Combine(folder, DUMP_FILE_NAME);
        Log.Message(LOG_TAG + "Dumping player prefs to '" + path + "'");
        try
        {
            // Replaces the previous dump.
            File.WriteAllText(path, text, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error(LOG_TAG + "Can not dump player prefs: failed to write file '" + path + "': " + e.Message);
        }
    }

    private static VelmoDebugMenu CreateDebugMenu()
    {
        var page = new VelmoDebugMenu(DEBUG_MENU_NAME);
        page.AddInfoTextFunction(() => SerializePlayerPrefs(true) ?? "", true);
        page.AddButton(new VelmoDebugMenuButton(page, "DUMP TO LOG", DebugLogPlayerPrefs));
        page.AddButton(new VelmoDebugMenuButton(page, "DUMP TO FILE", DebugDumpPlayerPrefs));
        page.AddButton(new VelmoDebugMenuButton(page, "DELETE ALL", DeleteAll));
        return page;
    }
}
