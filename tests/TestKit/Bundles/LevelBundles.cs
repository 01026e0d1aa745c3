using System.Globalization;
using System.Text;

namespace TestKit.Bundles;

/// <summary>Level scenes for bundle tests and the packing of a scene file as a bundle, as a content build would.</summary>
public static class LevelBundles
{
    /// <summary>
    /// A level scene built of engine-layer components only: a camera, a light, a track of <paramref name="segments"/>
    /// boxes, walls across it and a goal at its end.
    /// </summary>
    public static string LevelScene(string name, int segments = 6)
    {
        var inv = CultureInfo.InvariantCulture;
        var objects = new List<string>
        {
            """{ "name": "Main Camera", "tag": "MainCamera", "pos": [0, 6, -10], "rot": [20, 0, 0], "components": [ { "type": "Camera" } ] }""",
            """{ "name": "Sun", "rot": [50, -30, 0], "components": [ { "type": "DirectionalLight" } ] }""",
        };
        var track = new StringBuilder("""{ "name": "Track", "children": [""");
        for (var i = 0; i < segments; i++)
        {
            track.Append(inv, $$"""{{(i > 0 ? ", " : "")}}{ "name": "Segment {{i}}", "pos": [0, -0.5, {{i * 10}}], "scale": [6, 1, 10], "components": [ { "type": "MeshRenderer", "Mesh": "Box" } ] }""");
        }
        track.Append("] }");
        objects.Add(track.ToString());
        objects.Add("""{ "name": "Wall", "pos": [0, 1, 20], "scale": [6, 2, 0.5], "components": [ { "type": "MeshRenderer", "Mesh": "Box" } ] }""");
        objects.Add(string.Create(inv, $$"""{ "name": "Goal", "pos": [0, 0.5, {{(segments * 10) - 5}}], "components": [ { "type": "MeshRenderer", "Mesh": "Cylinder" } ] }"""));
        return "{ \"scene\": \"" + name + "\", \"objects\": [\n  " + string.Join(",\n  ", objects) + " ] }\n";
    }

    /// <summary>The bundle of one scene file.</summary>
    public static byte[] Pack(string sceneName, string sceneJson) =>
        new SceneBundleWriter().AddScene(sceneName, Encoding.UTF8.GetBytes(sceneJson)).ToBytes();

    /// <summary>Writes the bundle of a scene to the scene loader's place for it under a folder: folder/Android/&lt;name&gt;.assetbundle.</summary>
    public static string WriteFor(string folder, string sceneName, byte[] bundle)
    {
        var path = Path.Combine(folder, "Android", sceneName + ".assetbundle");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bundle);
        return path;
    }
}
