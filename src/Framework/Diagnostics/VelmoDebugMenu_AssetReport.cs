/*
 * Builds a debug page whose buttons report through the page's information text. Most handlers
 * compute a string and assign it to _pInfoText, which shows it once; as the page sets no text
 * source, the result stays until another button replaces it. The snapshot buttons share slots kept
 * by AssetLogger, so a save must come before a useful diff.
 */
using System.Globalization;

namespace VelmoEngine;

/// <summary>The asset report page: the report now, saved to a file, unloading unused assets, and three snapshot slots to compare with.</summary>
public class VelmoDebugMenu_AssetReport : VelmoDebugMenu
{
    public const string MENU_NAME = "ASSET REPORT";

    /// <summary>File name of a saved report, formatted with the local time.</summary>
    public const string REPORT_FILE_NAME = "asset_report_{0:dd-MM-yy_HH.mm.ss}.txt";

    public const int SNAPSHOT_SLOTS = 3;

    /// <summary>
    /// Parsed once, when the type is initialised, so saving a report doesn't parse the format
    /// again.
    /// </summary>
    private static readonly System.Text.CompositeFormat ReportFileName = System.Text.CompositeFormat.Parse(REPORT_FILE_NAME);

    public VelmoDebugMenu_AssetReport()
        : base(MENU_NAME)
    {
        AddButton(new VelmoDebugMenuButton(this, "Show asset report", () => _pInfoText = AssetLogger.CreateSnapshot().ToString(false)));
        AddButton(new VelmoDebugMenuButton(this, "Save asset report to file", () => _pInfoText = SaveReport()));
        AddButton(new VelmoDebugMenuButton(this, "Unload unused assets", () => _pInfoText = UnloadUnused()));
        for (var slot = 1; slot <= SNAPSHOT_SLOTS; slot++)
        {
            // The lambdas need a variable of their own per pass: capturing slot would leave them
            // all reading 4 after the loop. Slot 1 maps to index 0.
            var index = slot - 1;
            var label = "Save snapshot " + slot.ToString(CultureInfo.InvariantCulture);
            // The label is a function, so the re-read after each press shows the new save time on
            // a second line.
            AddButton(new VelmoDebugMenuButton(this, () => AssetLogger.GetSavedSnapshot(index) is { } saved
                ? label + "\n" + saved._timeStamp.ToString("HH:mm:ss", CultureInfo.InvariantCulture)
                : label, () => AssetLogger.SaveSnapshot(index)));
            // An empty slot yields no diff, and the "" then clears the text.
            AddButton(new VelmoDebugMenuButton(this, "Diff with snapshot " + slot.ToString(CultureInfo.InvariantCulture),
                () => _pInfoText = AssetLogger.GetDiffWithSavedSnapshot(index)?.ToString(true) ?? ""));
        }
    }

    /// <summary>Writes the report now into the persistent data folder; the text says where.</summary>
    public static string SaveReport()
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("The asset report needs a running engine.");
        var text = AssetLogger.CreateSnapshot().ToString(false);
        // The name resolves to seconds, so a second save within the same second overwrites the
        // first.
        var path = Path.Combine(engine.Folders.DataPath, string.Format(CultureInfo.InvariantCulture, ReportFileName, engine.Time.Now));
        try
        {
            File.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Write failures become page text; other exceptions reach the button press.
            Log.Error(AssetLogger.LOG_TAG + "Asset report could not be written [" + path + "]: " + e.Message);
            return "File could not be saved to \"" + path + "\": " + e.Message;
        }
        Log.Message(AssetLogger.LOG_TAG + "Asset report written [" + path + "]");
        return "File saved to \"" + path + "\"";
    }

    private static string UnloadUnused()
    {
        var engine = Engine.Current!;
        var before = AssetLogger.CreateSnapshot()._pTotalAssets;
        engine.Resources.UnloadUnusedAssets();
        engine.Assets.Prune();
        var after = AssetLogger.CreateSnapshot()._pTotalAssets;
        // Net change in the total: 120 before and 90 after gives 30.
        return "Assets unloaded: " + (before - after).ToString(CultureInfo.InvariantCulture);
    }
}
