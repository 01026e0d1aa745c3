namespace Platform;

public sealed partial class Engine
{
    /// <summary>Notices for the player, drawn over everything in the GUI pass until dismissed.</summary>
    public NoticeBoard Notices { get; private set; } = null!;

    partial void InitNotices()
    {
        Notices = new NoticeBoard();
        if (Prefs is FilePreferenceStore store)
        {
            if (store.SetAsidePath != null)
            {
                Notices.Show(SetAsideNotice(store.SetAsidePath));
            }
            store.SetAside += path => Notices.Show(SetAsideNotice(path));
            store.WriteFailed += _ => Notices.Show(UnsavedNotice);
        }
    }

    /// <summary>The player's notice for saved progress that could not be written.</summary>
    public const string UnsavedNotice = "Your progress could not be saved; the game keeps trying at each change and says so when it quits";

    /// <summary>The player's notice for a save file that could not be read and was set aside at <paramref name="path"/>.</summary>
    public static string SetAsideNotice(string path) =>
        "Your saved progress could not be read; it was kept as " + Path.GetFileName(path);

    /// <summary>Frame step 1, after the input is sampled: a press on the notice shown dismisses it.</summary>
    private void SampleNotices()
    {
        try
        {
            Notices.Sample(Input, Screen.Width, Screen.Height);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Frame step 8, inside the GUI pass and after the components' hooks: the notice shown goes over all.</summary>
    private void DrawNotices()
    {
        Gui.Layer = GuiLayer.Top;
        Notices.Draw(Gui);
        Gui.Layer = GuiLayer.Normal;
    }
}
