/*
 * Holds the result of an asset count and turns it into a text report. CreateSnapshot asks
 * AssetInfo.For for a group of the right kind, fills it with Init, and uses DoesAssetBelong to add
 * later identical assets to it. GetDiffWithSavedSnapshot pairs the groups of two snapshots with
 * Matches and stores clones with signed counts in a snapshot marked as a difference. For the
 * report, Snapshot.ToString sums each kind's groups, then prints every group's line, whose ending
 * comes from the subclass's Details. Each subclass must keep Init, DoesAssetBelong, Matches and
 * Details in step.
 */
using System.Globalization;

namespace VelmoEngine;

public static partial class AssetLogger
{
    /// <summary>The assets loaded at one moment, grouped by kind, with the totals of scene objects and of all loaded objects.</summary>
    public sealed class Snapshot
    {
        /// <summary>
        /// In a difference this is the time of the newer snapshot, not of the saved one.
        /// </summary>
        public readonly DateTime _timeStamp;
        /// <summary>
        /// Set when a difference is created, so that the parameterless ToString picks the signed,
        /// coloured layout.
        /// </summary>
        internal bool _isDiff;
        /// <summary>
        /// A kind without an entry reads as a new empty list, while a stored list is handed out
        /// itself, so changing that one changes the snapshot.
        /// </summary>
        private readonly Dictionary<AssetKind, List<AssetInfo>> _groups = new();

        /// <summary>
        /// CreateSnapshot passes 0 for totalAssets and sets the property afterwards, once the
        /// components are counted.
        /// </summary>
        internal Snapshot(DateTime timeStamp, int totalGameObjects, int totalAssets)
        {
            _timeStamp = timeStamp;
            _pTotalGameObjects = totalGameObjects;
            _pTotalAssets = totalAssets;
        }

        /// <summary>Scene objects loaded (in a difference, the change).</summary>
        public int _pTotalGameObjects { get; internal set; }

        /// <summary>Loaded objects of any kind: assets, scene objects and their components (in a difference, the change).</summary>
        public int _pTotalAssets { get; internal set; }

        public IReadOnlyList<AssetInfo> _textureInfos => Groups(AssetKind.Texture);
        public IReadOnlyList<AssetInfo> _shaderInfos => Groups(AssetKind.Shader);
        public IReadOnlyList<AssetInfo> _audioInfos => Groups(AssetKind.AudioClip);
        public IReadOnlyList<AssetInfo> _meshInfos => Groups(AssetKind.Mesh);
        public IReadOnlyList<AssetInfo> _materialInfos => Groups(AssetKind.Material);

        /// <summary>The groups of one kind, largest first.</summary>
        public List<AssetInfo> Groups(AssetKind kind) => _groups.TryGetValue(kind, out var list) ? list : [];

        /// <summary>
        /// Keeps the list in the order given, and the report prints it so; callers sort it first.
        /// </summary>
        internal void SetGroups(AssetKind kind, List<AssetInfo> groups) => _groups[kind] = groups;

        /// <summary>The report: summary lines, then a section per kind with a line per group.</summary>
        public string ToString(bool asDiff)
        {
            var nl = Environment.NewLine;
            // The builder is shared and was just cleared, so nothing called before the final
            // ToString may call Builder() again, or the text so far is lost.
            var sb = Builder();
            // A difference needs one more column for the sign.
            var width = asDiff ? 6 : 5;
            foreach (var kind in Kinds)
            {
                var groups = Groups(kind);
                long count = 0, memory = 0;
                foreach (var g in groups)
                {
                    count += g._count;
                    // In a difference the count may be negative, so lost assets subtract: three
                    // fewer of 1024 bytes add -3072.
                    memory += g._memSize * g._count;
                }
                // FormatMemory keeps a minus but adds no plus, so its minus is trimmed and Sign
                // supplies the sign in all cases: -1536 gives "-1.5 KB", and 0 gives "±0.0 B ".
                var memoryText = asDiff
                    ? "<color=" + ChangeColour(memory) + ">" + Sign(memory) + FormatMemory(memory).TrimStart('-') + "</color>"
                    : FormatMemory(memory);
                // Measures the text without its colour tags, which take no room on screen; padding
                // by the tagged length would break the column. "-1.5 KB" is 7 characters, so 2
                // spaces bring it to 9.
                var visibleMemory = (asDiff ? Sign(memory) + FormatMemory(memory).TrimStart('-') : memoryText).Length;
                sb.Append((kind + ":").PadRight(12)).Append(' ').Append(Count(count, "", width, asDiff))
                    .Append(" (").Append(new string(' ', Math.Max(0, 9 - visibleMemory))).Append(memoryText).Append(')').Append(nl);
            }
            // "SceneObject:" is exactly 12 characters, the longest label, which sets the padding
            // of all the summary lines.
            sb.Append((SCENE_OBJECT_WORD + ":").PadRight(12)).Append(' ').Append(Count(_pTotalGameObjects, "", width, asDiff)).Append(nl);
            sb.Append("All:".PadRight(12)).Append(' ').Append(Count(_pTotalAssets, "", width, asDiff)).Append(nl);
            sb.Append(nl);
            foreach (var kind in Kinds)
            {
                sb.Append("---------------------------- ").Append(kind.ToString()).Append(" ----------------------------").Append(nl);
                sb.Append(nl);
                foreach (var group in Groups(kind))
                {
                    sb.Append(group.ToString(asDiff)).Append(nl);
                }
                sb.Append(nl).Append(nl);
            }
            return sb.ToString();
        }

        public override string ToString() => ToString(_isDiff);

        private static string Sign(long value) => value > 0 ? "+" : value < 0 ? "-" : "±";
    }

    /// <summary>One group of identical assets of a kind: its name, the memory of one, and how many (in a difference, the change).</summary>
    public abstract class AssetInfo
    {
        public string _name = "";
        /// <summary>
        /// Taken from the first asset put in the group; totals multiply it by the count, and a
        /// change to an old group keeps the old snapshot's value.
        /// </summary>
        public long _memSize;
        /// <summary>
        /// Goes up by one for each further identical asset; in a difference it is new minus old, so
        /// a group that vanished with 4 assets shows -4.
        /// </summary>
        public int _count = 1;

        /// <summary>The group of a kind.</summary>
        internal static AssetInfo For(AssetKind kind) => kind switch
        {
            AssetKind.Texture => new AssetInfo_Texture(),
            AssetKind.Shader => new AssetInfo_Shader(),
            AssetKind.AudioClip => new AssetInfo_AudioClip(),
            AssetKind.Mesh => new AssetInfo_Mesh(),
            AssetKind.Material => new AssetInfo_Material(),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Fonts and other assets are counted, not grouped."),
        };

        /// <summary>Takes name, memory and the kind's facts from an asset; count 1.</summary>
        public virtual void Init(AssetFacts asset)
        {
            _name = asset.Name;
            _memSize = asset.MemoryBytes;
            _count = 1;
        }

        /// <summary>Whether an asset is one of this group.</summary>
        public abstract bool DoesAssetBelong(AssetFacts asset);

        /// <summary>Whether another group holds the same assets.</summary>
        public abstract bool Matches(AssetInfo other);

        /// <summary>Larger first, by size for comparison times count.</summary>
        public int CompareTo(AssetInfo other) => ((double)other.SizeForComparison * other._count).CompareTo((double)SizeForComparison * _count);

        /// <summary>
        /// A shallow copy is enough, as the fields are values and strings: a difference can set the
        /// clone's count without altering the saved snapshot.
        /// </summary>
        public AssetInfo GetClone() => (AssetInfo)MemberwiseClone();

        /// <summary>What groups are sorted by: the memory size unless the kind says otherwise.</summary>
        public virtual float SizeForComparison => _memSize;

        /// <summary>The group's report line.</summary>
        public string ToString(bool asDiff) =>
            Count(_count, " x", asDiff ? 6 : 5, asDiff) + " " + FormatMemory(_memSize).PadLeft(9) + Details();

        public override string ToString() => ToString(false);

        /// <summary>
        /// Starts with a space, because ToString appends it directly to the memory column.
        /// </summary>
        protected abstract string Details();

        protected string NamePart => "name: " + (_name.Length == 0 ? "[no name]" : _name);

        protected static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
    }

    public sealed class AssetInfo_Texture : AssetInfo
    {
        public string _type = "";
        public (int Width, int Height) _dimensions;
        public string _format = "";

        public override void Init(AssetFacts asset)
        {
            base.Init(asset);
            _type = asset.TextureClass;
            _dimensions = (asset.Width, asset.Height);
            _format = asset.Format;
        }

        /// <summary>
        /// Tests the same five facts as Matches. If the two differed, one snapshot could hold
        /// several groups that Matches cannot tell apart, and a difference would pair with the
        /// first of them.
        /// </summary>
        public override bool DoesAssetBelong(AssetFacts asset) =>
            asset.Width == _dimensions.Width && asset.Height == _dimensions.Height && asset.TextureClass == _type && asset.Format == _format && asset.Name == _name;

        public override bool Matches(AssetInfo other) =>
            other is AssetInfo_Texture t && t._dimensions == _dimensions && t._type == _type && t._format == _format && t._name == _name;

        /// <summary>
        /// Padding outwards from the "*" lines it up: 512 by 256 gives " 512*256 ".
        /// </summary>
        protected override string Details() =>
            " " + _type.PadRight(14) + " " + Text(_dimensions.Width).PadLeft(4) + "*" + Text(_dimensions.Height).PadRight(4)
            + " format: " + _format.PadRight(14) + " " + NamePart;
    }

    public sealed class AssetInfo_Shader : AssetInfo
    {
        /// <summary>
        /// The name alone identifies a shader, so Init needs no override here.
        /// </summary>
        public override bool DoesAssetBelong(AssetFacts asset) => asset.Name == _name;

        public override bool Matches(AssetInfo other) => other is AssetInfo_Shader && other._name == _name;

        protected override string Details() => " " + NamePart;
    }

    public sealed class AssetInfo_AudioClip : AssetInfo
    {
        public float _length;
        public int _channels;
        public string _loadType = "";

        public override void Init(AssetFacts asset)
        {
            base.Init(asset);
            _length = asset.Length;
            _channels = asset.Channels;
            _loadType = asset.LoadType;
        }

        /// <summary>
        /// The load type is not compared: clips differing only in it share a group, whose line
        /// shows the first one's.
        /// </summary>
        public override bool DoesAssetBelong(AssetFacts asset) => asset.Length == _length && asset.Channels == _channels && asset.Name == _name;

        public override bool Matches(AssetInfo other) =>
            other is AssetInfo_AudioClip c && c._length == _length && c._channels == _channels && c._name == _name;

        /// <summary>
        /// Clips are ranked by length times count instead of memory: three of length 10 (30) come
        /// before one of length 20.
        /// </summary>
        public override float SizeForComparison => _length;

        protected override string Details() =>
            " length: " + _length.ToString("0.##", CultureInfo.InvariantCulture).PadRight(6) + " channels: " + Text(_channels)
            + " loadType: " + _loadType.PadRight(18) + " " + NamePart;
    }

    public sealed class AssetInfo_Mesh : AssetInfo
    {
        public int _vertexCount;
        public int _subMeshCount;

        public override void Init(AssetFacts asset)
        {
            base.Init(asset);
            _vertexCount = asset.VertexCount;
            _subMeshCount = asset.SubMeshCount;
        }

        /// <summary>
        /// Meshes of one name but different vertex or submesh counts stay in separate groups.
        /// </summary>
        public override bool DoesAssetBelong(AssetFacts asset) => asset.Name == _name && asset.VertexCount == _vertexCount && asset.SubMeshCount == _subMeshCount;

        public override bool Matches(AssetInfo other) =>
            other is AssetInfo_Mesh m && m._name == _name && m._vertexCount == _vertexCount && m._subMeshCount == _subMeshCount;

        protected override string Details() =>
            " vertexCount: " + Text(_vertexCount).PadRight(5) + " subMeshCount: " + Text(_subMeshCount).PadRight(4) + " " + NamePart;
    }

    public sealed class AssetInfo_Material : AssetInfo
    {
        public string _shader = "";
        public int _passCount;

        public override void Init(AssetFacts asset)
        {
            base.Init(asset);
            _shader = asset.ShaderName;
            _passCount = asset.PassCount;
        }

        /// <summary>
        /// The shader's name counts too, so materials of one name under two shaders form two
        /// groups.
        /// </summary>
        public override bool DoesAssetBelong(AssetFacts asset) => asset.Name == _name && asset.PassCount == _passCount && asset.ShaderName == _shader;

        public override bool Matches(AssetInfo other) =>
            other is AssetInfo_Material m && m._name == _name && m._passCount == _passCount && m._shader == _shader;

        /// <summary>
        /// The 50 columns include "name: ", so the shader column lines up for names of up to 44
        /// characters; longer ones push it right, uncut.
        /// </summary>
        protected override string Details() => " passCount: " + Text(_passCount).PadRight(2) + " " + NamePart.PadRight(50) + " shader: " + _shader;
    }
}
