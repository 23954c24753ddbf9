/*
 * Turns an arena's JSON document into a tree of game objects under one root. Register ties each
 * arena name to BuildShown, which calls Build and adds the content scope. Build reads the record
 * arrays through Records, makes one object per record with Grid, Area or Marker, then adds the
 * ground and the camera and lists the descriptors in the handler's header. The grid has to come
 * first, because areas are parented to it and measured in its cells. Malformed values found by the
 * reading helpers end the build with a FormatException that carries the record's position.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Storage;
using Kestrune.Grid;

namespace Halvern.Match;

/// <summary>
/// Builds an arena scene from its arena file (the battlefield markup document of the data): the "WorldGrid" grid,
/// one placement area per area record, spawn points, team points and entity markers, the ground plane and its
/// picture, and the match camera with its intro and outro.
/// </summary>
public static class ArenaScene
{
    public static readonly string[] Arenas = { "gearworks", "skydocks", "tutorial" };

    public const int LevelLayer = 8;

    /// <summary>
    /// A quarter turn about X: local (0, 1, 0) becomes world (0, 0, -1), and local z points up.
    /// </summary>
    private static readonly Quaternion GridTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

    /// <summary>Registers the three arena scene builders under <paramref name="folder"/> plus the arena's name.</summary>
    public static void Register(Engine.Scenes.SceneSystem scenes, string folder, Func<string, string>? arenaFile = null)
    {
        foreach (var arena in Arenas)
        {
            string name = arena;
            // The file is read inside the builder, each time the scene is built, so a missing file
            // shows up then and not at registration.
            scenes.Register(folder + name, _ => BuildShown(name, File.ReadAllText((arenaFile ?? DefaultFile)(name))));
        }
    }

    /// <summary>An arena for a match: built, with the battlefield's content source installed while it stands.</summary>
    public static MatchSceneHandler BuildShown(string arena, string json)
    {
        var handler = Build(arena, json, BattlefieldArchives.Default.Ground(arena));
        handler.gameObject.AddComponent<BattlefieldContentScope>();
        return handler;
    }

    /// <summary>The arena file in the read-only data folder.</summary>
    public static string DefaultFile(string arena) => Path.Combine(DataFolders.Current.ReadOnlyPath, "Data", "data", "arenas", arena + ".json");

    /// <summary>
    /// The markup handler of the built arena, with its header over every markup object in file order; the ground shows
    /// <paramref name="ground"/> (the arena's drawn ground), or a plain one drawn here without it.
    /// </summary>
    /// <exception cref="FormatException">The arena file is malformed; the message names the arena and the record.</exception>
    public static MatchSceneHandler Build(string arena, string json, Texture? ground = null)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            // Rethrown as FormatException so that callers meet the same exception type as for a
            // bad record, with the arena named and the parser's error kept inside.
            throw new FormatException($"arena '{arena}': not a markup document ({e.Message})", e);
        }
        // The records are views into this document, so everything needed from them must be read
        // before it is disposed.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"arena '{arena}': the markup document must be an object");
            }
            var descs = new List<MatchSceneDesc>();
            var root = new GameObject("Arena " + arena);
            var handler = root.AddComponent<MatchSceneHandler>();
            SimpleGrid? grid = null;
            // With several records each gets its own grid and descriptor, and the areas below
            // attach to the last one.
            foreach (var (record, where) in Records(doc.RootElement, "Grids", arena))
            {
                grid = Grid(root.transform, record, where);
                descs.Add(grid.GetComponent<MatchSceneGridDesc>()!);
            }
            // Without a grid the areas would have no parent and no cell size, so the build stops
            // here.
            if (grid is null)
            {
                throw new FormatException($"arena '{arena}': no \"Grids\" record");
            }
            foreach (var (record, where) in Records(doc.RootElement, "Areas", arena))
            {
                descs.Add(Area(grid, record, where));
            }
            foreach (var (record, where) in Records(doc.RootElement, "SpawnPoints", arena))
            {
                var spawn = Marker<MatchSceneSpawnDesc>(root.transform, "SpawnPoint", record, where);
                spawn.spawnType = Enum<MatchSceneSpawnDesc.SpawnPointType>(record, "SpawnPointType", where, 9);
                spawn.gameObject.name = "SpawnPoint " + spawn.spawnType;
                descs.Add(spawn);
            }
            foreach (var (record, where) in Records(doc.RootElement, "TeamPoints", arena))
            {
                // Team points carry no direction, so their Dir fields are neither needed nor read.
                var point = Marker<MatchSceneTeamPoint>(root.transform, "TeamPoint", record, where, direction: false);
                point.id = Text(record, "Id", where);
                point.teamType = Enum<MatchSceneTeamPoint.TeamType>(record, "TeamType", where, 1);
                point.gameObject.name = "TeamPoint " + point.teamType + " " + point.id;
                descs.Add(point);
            }
            foreach (var (record, where) in Records(doc.RootElement, "Entities", arena))
            {
                var entity = Marker<MatchSceneEntityDesc>(root.transform, "Entity", record, where);
                entity.teamType = Enum<MatchSceneEntityDesc.TeamType>(record, "TeamType", where, 1);
                // Read straight as a 64-bit integer: going through Number would round large ids,
                // since a float holds whole numbers exactly only up to 16,777,216.
                entity.entityId = record.TryGetProperty("Id", out var id) && id.TryGetUInt64(out ulong v) ? v : throw new FormatException($"{where}: \"Id\" must be a static entity id");
                descs.Add(entity);
            }
            Ground(root.transform, arena, ground ?? GroundPicture(arena));
            Camera(root.transform);
            // Descriptors are ordered by kind (grids, areas, spawn points, team points, entities)
            // and by array position within a kind, whatever order the keys have in the document.
            handler.header = new SceneHeader { descs = descs.ToArray() };
            return handler;
        }
    }

    /// <summary>
    /// Yields the objects of one top-level array together with a label for error messages, such as
    /// "arena 'tutorial', Areas[2]". A missing key counts as an empty list, while a value that is
    /// no array throws. Being an iterator, it checks as the caller's loop advances, so records
    /// before a bad one have already been built when it throws.
    /// </summary>
    private static IEnumerable<(JsonElement Record, string Where)> Records(JsonElement doc, string key, string arena)
    {
        if (!doc.TryGetProperty(key, out var list))
        {
            yield break;
        }
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException($"arena '{arena}': \"{key}\" must be an array");
        }
        int i = 0;
        foreach (var record in list.EnumerateArray())
        {
            string where = $"arena '{arena}', {key}[{i++}]";
            if (record.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"{where}: a record must be an object");
            }
            yield return (record, where);
        }
    }

    /// <summary>
    /// Missing keys and numbers written as text are both refused, so no field silently falls back
    /// to zero.
    /// </summary>
    private static float Number(JsonElement record, string key, string where) =>
        record.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw new FormatException($"{where}: \"{key}\" must be a number");

    private static string Text(JsonElement record, string key, string where) =>
        record.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"{where}: \"{key}\" must be a text");

    /// <summary>
    /// Reads a whole number from 0 to max and returns it as T. The range is the only check, so max
    /// must be the highest member of an enum that is numbered without gaps from 0.
    /// </summary>
    private static T Enum<T>(JsonElement record, string key, string where, int max)
        where T : struct, System.Enum
    {
        float v = Number(record, key, where);
        // With max 9, the values 2.5, -1 and 10 are refused, while 9 passes.
        if (v != MathF.Floor(v) || v < 0 || v > max)
        {
            throw new FormatException($"{where}: \"{key}\" {v} is not one of 0 to {max}");
        }
        // The boxed int can be unboxed only to an enum whose underlying type is int; another one
        // would throw here.
        return (T)(object)(int)v;
    }

    private static Vector3 Position(JsonElement record, string where) =>
        new(Number(record, "PosX", where), Number(record, "PosY", where), Number(record, "PosZ", where));

    private static SimpleGrid Grid(Transform parent, JsonElement record, string where)
    {
        // The casts drop fractions: 12.7 columns become 12, and 0.5 becomes 0, which the check
        // below refuses.
        int cols = (int)Number(record, "NumCols", where), rows = (int)Number(record, "NumRows", where);
        float colWidth = Number(record, "ColWidth", where), rowHeight = Number(record, "RowHeight", where);
        if (cols <= 0 || rows <= 0 || colWidth <= 0 || rowHeight <= 0)
        {
            throw new FormatException($"{where}: the grid needs positive columns, rows and cell sizes");
        }
        // GameCamera finds the grid by this tag when it fits its size; without the tag the camera
        // would keep the authored size.
        var go = new GameObject("WorldGrid") { tag = "WorldGrid" };
        go.transform.SetParent(parent, false);
        go.transform.position = Position(record, where);
        // Grid-local x along world +x, grid-local y along world -z: row 0 is the human's back edge.
        go.transform.rotation = GridTurn;
        var grid = go.AddComponent<SimpleGrid>();
        grid.ColWidth = colWidth;
        grid.RowHeight = rowHeight;
        grid.SetSize(rows, cols);
        // Build fetches this component right after the call and relies on its being there.
        go.AddComponent<MatchSceneGridDesc>();
        return grid;
    }

    private static MatchSceneAreaDesc Area(SimpleGrid grid, JsonElement record, string where)
    {
        var type = Enum<MatchSceneAreaDesc.AreaType>(record, "AreaType", where, 6);
        var min = new Vector3(Number(record, "MinX", where), Number(record, "MinY", where), Number(record, "MinZ", where));
        var max = new Vector3(Number(record, "MaxX", where), Number(record, "MaxY", where), Number(record, "MaxZ", where));
        var go = new GameObject("Area " + type);
        // Parented without keeping the world pose, so the area takes over the grid's position and
        // turn.
        go.transform.SetParent(grid.transform, false);
        var area = go.AddComponent<SimpleGridArea>();
        area.Grid = grid;
        // The record's corners are cell corners; half a cell inwards names the first and last cells.
        var inward = new Vector3(Math.Sign(max.X - min.X) * 0.5f * grid.ColWidth, 0f, Math.Sign(max.Z - min.Z) * 0.5f * grid.RowHeight);
        // With cells of size 1, corners at x 0 and 4 become 0.5 and 3.5, the middles of the first
        // and fourth cells. The sign lets an axis run downwards too: z from 18 to 10 becomes 17.5
        // and 10.5. An axis on which both corners agree is not moved.
        area.SetMinMax(min + inward, max - inward);
        var desc = go.AddComponent<MatchSceneAreaDesc>();
        desc.areaType = type;
        return desc;
    }

    /// <summary>
    /// Makes the object for a point-like record and places it in world space. The direction fields
    /// are required unless direction is false, in which case the object keeps its parent's facing.
    /// </summary>
    private static T Marker<T>(Transform parent, string name, JsonElement record, string where, bool direction = true)
        where T : MatchSceneDesc, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = Position(record, where);
        if (direction)
        {
            MatchSceneDesc.FaceRecordDirection(go.transform, new Vector3(Number(record, "DirX", where), Number(record, "DirY", where), Number(record, "DirZ", where)));
        }
        return go.AddComponent<T>();
    }

    private static void Ground(Transform parent, string arena, Texture picture)
    {
        var go = new GameObject("GroundPlane") { tag = "GroundPlane", layer = LevelLayer };
        go.transform.SetParent(parent, false);
        var plane = go.AddComponent<PlaneCollider>();
        // The collider, the mesh corners below and the picture from GroundPicture share the extent
        // of 28 by 48 units around the origin; change them together, or clicks, ground and drawn
        // cells drift apart.
        plane.size = new Vector2(28f, 48f);
        var mesh = new Mesh("ground")
        {
            vertices = new[] { new Vector3(-14f, 0f, -24f), new Vector3(-14f, 0f, 24f), new Vector3(14f, 0f, 24f), new Vector3(14f, 0f, -24f) },
            uv = new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) },
            triangles = new[] { 0, 1, 2, 2, 3, 0 },
        };
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material("Unlit/Texture") { mainTexture = picture, Name = "ground " + arena };
        // Lower than the -1 that TitanPathRenderer gives its line, so the ground is drawn beneath
        // it.
        renderer.sortingOrder = -20;
    }

    /// <summary>A plain ground for a build without drawn ones: the field in the arena's colour, its cells faintly checked, the seam marked.</summary>
    public static Texture GroundPicture(string arena)
    {
        // Eight pixels per world unit make a picture of 224 by 384; the loops sample at pixel
        // centres, hence the added half.
        const int ppu = 8;
        int w = 28 * ppu, h = 48 * ppu;
        var (field, border) = arena switch
        {
            "skydocks" => (new Color32(86, 110, 128, 255), new Color32(50, 62, 76, 255)),
            "tutorial" => (new Color32(112, 128, 84, 255), new Color32(70, 80, 52, 255)),
            _ => (new Color32(104, 116, 82, 255), new Color32(66, 60, 50, 255)),
        };
        var pixels = new Color32[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Texture rows run from z = -24 (row 0) to z = +24; columns from x = -14.
                float wx = (x + 0.5f) / ppu - 14f, wz = (y + 0.5f) / ppu - 24f;
                var c = border;
                // The field is the middle 18 by 36 units; pixels outside it keep the border
                // colour.
                if (MathF.Abs(wx) <= 9f && MathF.Abs(wz) <= 18f)
                {
                    // Cells of one unit are counted from the corner at x = -9, z = 18, and an even
                    // sum of column and row takes the plain colour. At (-8.9, 17.9) both are 0, so
                    // it is plain; at (-7.9, 17.9) the column is 1, so it is darker.
                    bool check = (((int)MathF.Floor(wx + 9f) + (int)MathF.Floor(18f - wz)) & 1) == 0;
                    c = check ? field : new Color32((byte)(field.r - 8), (byte)(field.g - 8), (byte)(field.b - 8), 255);
                    if (MathF.Abs(wz) <= 1f)
                    {
                        // The seam covers two units around z = 0 and replaces the check. A field
                        // colour needs at least 30 in red and green and 24 in blue, or the byte
                        // casts wrap round to a bright value.
                        c = new Color32((byte)(field.r - 30), (byte)(field.g - 30), (byte)(field.b - 24), 255);
                    }
                }
                pixels[(y * w) + x] = c;
            }
        }
        return Texture.FromPixels(w, h, pixels, "ground " + arena);
    }

    /// <summary>
    /// The empty path addresses the animated object itself. The keys drive GameCamera.camSize, a
    /// factor on the fitted size: at a fitted size of 20 the view goes from 27 down to 20 in 1.2
    /// seconds.
    /// </summary>
    private const string IntroClip = """
        { "name": "GameCamera.Intro", "length": 1.2,
          "tracks": [ { "path": "", "component": "GameCamera", "property": "camSize", "keys": [[0, 1.35], [1.2, 1]] } ] }
        """;

    /// <summary>
    /// Starts at factor 1, where the intro ends, so the view does not jump; at a fitted size of 20
    /// it grows to 23.
    /// </summary>
    private const string OutroClip = """
        { "name": "GameCamera.Outro", "length": 0.8,
          "tracks": [ { "path": "", "component": "GameCamera", "property": "camSize", "keys": [[0, 1], [0.8, 1.15]] } ] }
        """;

    /// <summary>
    /// Wait holds until the Intro trigger, the intro passes into Play when its clip has run out,
    /// and Play holds until the Outro trigger. Outro has no way out, so the camera stays there. The
    /// trigger names must match those GameCamera hashes, and the clip names those inside the two
    /// clips above.
    /// </summary>
    private const string CameraController = """
        { "name": "GameCamera",
          "parameters": [ { "name": "Intro", "type": "trigger" }, { "name": "Outro", "type": "trigger" } ],
          "layers": [ { "name": "Base Layer", "defaultState": "Wait",
            "states": [
              { "name": "Wait", "loop": true, "transitions": [ { "to": "Intro", "conditions": [ { "parameter": "Intro", "mode": "if" } ] } ] },
              { "name": "Intro", "clip": "GameCamera.Intro", "transitions": [ { "to": "Play", "hasExitTime": true, "exitTime": 1 } ] },
              { "name": "Play", "loop": true, "transitions": [ { "to": "Outro", "conditions": [ { "parameter": "Outro", "mode": "if" } ] } ] },
              { "name": "Outro", "clip": "GameCamera.Outro" } ] } ] }
        """;

    /// <summary>The controller of the match camera: "Intro" zooms in onto the field, "Outro" draws back.</summary>
    public static AnimatorController CameraAnimations()
    {
        // The clips are read first because the controller's lookup compares against their names; a
        // name that fits neither gives null.
        var intro = AnimationData.ReadClip(IntroClip, "GameCamera intro clip");
        var outro = AnimationData.ReadClip(OutroClip, "GameCamera outro clip");
        return AnimationData.ReadController(CameraController, "GameCamera controller", n => n == intro.name ? intro : n == outro.name ? outro : null);
    }

    /// <summary>
    /// The match camera: orthographic at (0, 30, 21) looking at the origin, authored size 20, mirrored so that the
    /// human's base is at the bottom and world +x on the player's right (this engine's plain view shows +x on the left).
    /// </summary>
    public static GameCamera Camera(Transform? parent)
    {
        var go = new GameObject("GameCamera") { tag = "MainCamera" };
        // Kept inactive while it is put together: GameCamera.Awake looks up the Camera and the
        // Animator and reads the orthographic size, so these have to be in place before it runs.
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        go.transform.position = new Vector3(0f, 30f, 21f);
        go.transform.LookAt(Vector3.Zero);
        var camera = go.AddComponent<Engine.Rendering.Camera>();
        camera.orthographic = true;
        // Only a starting value, but it must be positive, because GameCamera scales from it. If
        // the grid spans 0.8 of the height and 0.95 of the width, the fitted size is 20 * max(0.8
        // / 0.68, 1), about 23.5.
        camera.orthographicSize = 20f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 200f;
        camera.mirrorX = true;
        camera.depth = -1f;
        // Everything but the UI layer is drawn by this camera.
        camera.cullingMask = ~LayerMask.GetMask("UI");
        camera.backgroundColor = new Color(0.1f, 0.12f, 0.16f, 1f);
        go.AddComponent<Animator>().runtimeAnimatorController = CameraAnimations();
        var game = go.AddComponent<GameCamera>();
        go.AddComponent<Halvern.MatchUi.ArenaCamera>();
        // Activated only now, with all components attached and configured.
        go.SetActive(true);
        return game;
    }
}
