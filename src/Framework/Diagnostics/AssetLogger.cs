using System.Globalization;
using System.Text;

namespace VelmoEngine;

/// <summary>
/// Snapshots of the assets loaded in memory (textures, shaders, audio clips, meshes, materials), grouped into
/// identical assets with counts and memory, compared with saved snapshots and printed as a text report.
/// </summary>
public static partial class AssetLogger
{
    public const string LOG_TAG = "[AssetLogger] ";

    /// <summary>The word of the scene-object summary line.</summary>
    public const string SCENE_OBJECT_WORD = "SceneObject";

    private static readonly List<Snapshot?> _savedSnapshots = new();
    private static readonly StringBuilder _sb = new();

    static AssetLogger() => StaticStateReset.Register(static () => _savedSnapshots.Clear());

    /// <summary>The kinds a snapshot groups, in report order.</summary>
    internal static readonly AssetKind[] Kinds = [AssetKind.Texture, AssetKind.Shader, AssetKind.AudioClip, AssetKind.Mesh, AssetKind.Material];

    /// <summary>A snapshot of what is loaded now.</summary>
    public static Snapshot CreateSnapshot()
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("An asset snapshot needs a running engine.");
        var assets = engine.Assets.List();
        var snapshot = new Snapshot(engine.Time.Now, CountSceneObjects(engine), 0);
        foreach (var kind in Kinds)
        {
            var groups = new List<AssetInfo>();
            foreach (var facts in assets)
            {
                if (facts.Kind != kind)
                {
                    continue;
                }
                var group = groups.Find(g => g.DoesAssetBelong(facts));
                if (group != null)
                {
                    group._count++;
                }
                else
                {
                    var info = AssetInfo.For(kind);
                    info.Init(facts);
                    groups.Add(info);
                }
            }
            snapshot.SetGroups(kind, Sort(groups));
        }
        snapshot._pTotalAssets = assets.Count + snapshot._pTotalGameObjects + CountComponents(engine);
        return snapshot;
    }

    /// <summary>Takes a snapshot into a slot (0 and up), leaving lower empty slots empty.</summary>
    public static void SaveSnapshot(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        while (_savedSnapshots.Count <= index)
        {
            _savedSnapshots.Add(null);
        }
        _savedSnapshots[index] = CreateSnapshot();
    }

    /// <summary>The snapshot of a slot; null for a negative index or an empty slot.</summary>
    public static Snapshot? GetSavedSnapshot(int index) => index >= 0 && index < _savedSnapshots.Count ? _savedSnapshots[index] : null;

    /// <summary>What changed since a saved slot, as a snapshot of signed counts; null when the slot is empty.</summary>
    public static Snapshot? GetDiffWithSavedSnapshot(int savedSnapshotIndex)
    {
        var saved = GetSavedSnapshot(savedSnapshotIndex);
        if (saved == null)
        {
            return null;
        }
        var now = CreateSnapshot();
        var diff = new Snapshot(now._timeStamp, now._pTotalGameObjects - saved._pTotalGameObjects, now._pTotalAssets - saved._pTotalAssets) { _isDiff = true };
        foreach (var kind in Kinds)
        {
            var oldGroups = saved.Groups(kind);
            var newGroups = now.Groups(kind);
            var changes = new List<AssetInfo>();
            foreach (var old in oldGroups)
            {
                var match = newGroups.FirstOrDefault(g => g.Matches(old));
                var newCount = match?._count ?? 0;
                if (newCount != old._count)
                {
                    var change = old.GetClone();
                    change._count = newCount - old._count;
                    changes.Add(change);
                }
            }
            foreach (var group in newGroups)
            {
                if (!oldGroups.Any(g => g.Matches(group)))
                {
                    changes.Add(group.GetClone());
                }
            }
            diff.SetGroups(kind, Sort(changes));
        }
        return diff;
    }

    private static List<AssetInfo> Sort(List<AssetInfo> groups) =>
        groups.OrderByDescending(g => (double)g.SizeForComparison * g._count).ToList();

    private static int CountSceneObjects(Engine engine)
    {
        var count = 0;
        foreach (var _ in engine.AllObjects(includeInactive: true))
        {
            count++;
        }
        return count;
    }

    private static int CountComponents(Engine engine)
    {
        var count = 0;
        foreach (var obj in engine.AllObjects(includeInactive: true))
        {
            count += obj.Components.Count;
        }
        return count;
    }

    /// <summary>Memory as text: divided by 1024 while at least 1024 (by magnitude, sign kept), one decimal, the unit in 2 characters.</summary>
    public static string FormatMemory(long bytes)
    {
        string[] units = ["B", "KB", "MB", "GB", "TB"];
        var value = (double)bytes;
        var unit = 0;
        while (Math.Abs(value) >= 1024 && unit < units.Length - 1)
        {
            value /= 1024;
            unit++;
        }
        return value.ToString("0.0", CultureInfo.InvariantCulture) + " " + units[unit].PadRight(2);
    }

    /// <summary>A signed number in a difference: "+", its minus, or "±" for zero.</summary>
    internal static string Signed(long value) =>
        value > 0 ? "+" + value.ToString(CultureInfo.InvariantCulture)
        : value < 0 ? value.ToString(CultureInfo.InvariantCulture)
        : "±0";

    /// <summary>The rich-text colour of a change: red for an increase, white for a decrease, grey for none.</summary>
    internal static string ChangeColour(long value) => ColourHex(value > 0 ? new Color(1f, 0f, 0f) : value < 0 ? Color.White : new Color(0.5f, 0.5f, 0.5f));

    internal static string ColourHex(Color c) =>
        "#" + ((int)(c.R * 255f)).ToString("X2", CultureInfo.InvariantCulture)
        + ((int)(c.G * 255f)).ToString("X2", CultureInfo.InvariantCulture)
        + ((int)(c.B * 255f)).ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>Visible text padded on the left to a width, with its leading number coloured in a difference.</summary>
    internal static string Count(long count, string after, int width, bool asDiff)
    {
        if (!asDiff)
        {
            return (count.ToString(CultureInfo.InvariantCulture) + after).PadLeft(width);
        }
        var number = Signed(count);
        var pad = new string(' ', Math.Max(0, width - number.Length - after.Length));
        return pad + "<color=" + ChangeColour(count) + ">" + number + "</color>" + after;
    }

    /// <summary>The shared report builder.</summary>
    internal static StringBuilder Builder()
    {
        _sb.Clear();
        return _sb;
    }
}
