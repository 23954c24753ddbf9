using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Halvern.FX;
using Halvern.Match.Ammo;
using Halvern.Match.Buff;
using Halvern.Match.Deploy;
using Halvern.Unit;
using SimplePoolableObjectAlias = Kestrune.Pool.SimplePoolableObject;

namespace Halvern.Match;

/// <summary>
/// Shots, buff visuals, deployments and the small pooled effects (impacts, muzzle flashes, deaths): from the pictures
/// of their archives, or, for an asset no archive holds, from plain dots drawn here.
/// </summary>
public static partial class BattlefieldTemplates
{
    // World sizes of the pictures (units across).
    private const float BulletSize = 0.24f;
    private const float ArcSize = 0.39f;
    private const float ImpactSize = 0.45f;
    private const float BeamEndSize = 0.36f;
    private const float BuffMarkSize = 0.3f;
    private const float DeploymentSize = 0.48f;
    private const float DropSize = 0.3f;
    private const float MuzzleSize = 0.3f;
    private const float DeathSize = 0.8f;

    private static readonly Dictionary<int, Sprite> dots = new();
    private static readonly Dictionary<(Sprite, float), Sprite> sized = new();
    private static readonly Dictionary<(Sprite, float, float), GameObject> effects = new();
    private static readonly Dictionary<string, GameObject> impacts = new(StringComparer.Ordinal);
    private static readonly Material DecalMaterial = new("Sprites/Default") { Name = "decal" };
    private static Material? beamMaterial;

    /// <summary>The picture a template names under <paramref name="key"/>, in its archive.</summary>
    /// <exception cref="FormatException">The archive holds no such picture; the message names the template.</exception>
    private static Sprite Picture(TemplateAsset t, string key, Func<string, object?> assets)
    {
        var name = t.GetString(key);
        return assets(name) as Sprite ?? throw new FormatException($"template '{t.Name}': its archive has no picture '{name}' ({key})");
    }

    private static Sprite? OptionalPicture(TemplateAsset t, string key, Func<string, object?> assets) =>
        t.GetString(key).Length == 0 ? null : Picture(t, key, assets);

    /// <summary>A picture shown <paramref name="worldSize"/> units across, centred.</summary>
    private static Sprite Sized(Sprite picture, float worldSize)
    {
        if (!sized.TryGetValue((picture, worldSize), out var s))
        {
            s = new Sprite(picture.texture, picture.rect, new Vector2(0.5f, 0.5f), picture.rect.width / worldSize, picture.name);
            sized[(picture, worldSize)] = s;
        }
        return s;
    }

    /// <summary>A round dot of a colour (shots, impacts of assets no archive holds), drawn once per colour.</summary>
    public static Sprite Dot(Color color, int size = 16)
    {
        int key = HashCode.Combine(((Color32)color).GetHashCode(), size);
        if (dots.TryGetValue(key, out var found))
        {
            return found;
        }
        var pixels = new Color32[size * size];
        Color32 c = color;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = ((x + 0.5f) / size * 2f) - 1f, v = ((y + 0.5f) / size * 2f) - 1f;
                float r = MathF.Sqrt((u * u) + (v * v));
                byte a = r < 0.7f ? (byte)255 : r < 1f ? (byte)((1f - r) / 0.3f * 255f) : (byte)0;
                pixels[(y * size) + x] = new Color32(c.r, c.g, c.b, a);
            }
        }
        var texture = Texture.FromPixels(size, size, pixels, "dot");
        found = new Sprite(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), size / 0.3f, "dot");
        dots[key] = found;
        return found;
    }

    private static SpriteRenderer PictureRenderer(Transform parent, Sprite sprite, Color color)
    {
        var go = new GameObject("Sprite");
        go.transform.SetParent(parent, false);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.color = color;
        // The units' own material: with no team colour on its vertices it draws the picture as it is, and shots sorted
        // between units do not split their batch.
        r.sharedMaterial = UnitSprite.GetUnitMaterial(false, true, false);
        r.sortingOrder = 5;
        return r;
    }

    private static SpriteRenderer DotRenderer(Transform parent, Color color, float worldSize) =>
        PictureRenderer(parent, Sized(Dot(color), worldSize), Color.white);

    /// <summary>A small pooled burst of a picture that grows and fades over <paramref name="duration"/> seconds.</summary>
    private static GameObject Effect(string name, Sprite picture, float worldSize, float duration)
    {
        if (effects.TryGetValue((picture, worldSize, duration), out var found) && EngineObject.IsAlive(found))
        {
            return found;
        }
        var root = Root(name);
        var fade = root.AddComponent<FadingBurst>();
        fade.duration = duration;
        fade.sprite = PictureRenderer(root.transform, Sized(picture, worldSize), Color.white);
        effects[(picture, worldSize, duration)] = root;
        return root;
    }

    /// <summary>A small pooled burst of a colour's dot where a shot of an asset no archive holds lands.</summary>
    public static GameObject Impact(string name, Color color)
    {
        if (impacts.TryGetValue(name, out var found) && EngineObject.IsAlive(found))
        {
            return found;
        }
        var root = Root(name);
        var fade = root.AddComponent<FadingBurst>();
        fade.sprite = DotRenderer(root.transform, color, ImpactSize);
        impacts[name] = root;
        return root;
    }

    /// <summary>The muzzle flash and the death puff of a unit, from the pictures its template names.</summary>
    private static void DressUnit(GameObject unit, TemplateAsset t, Func<string, object?> assets)
    {
        if (unit.GetComponent<UnitSprite>() is not { } sprite)
        {
            return;
        }
        if (OptionalPicture(t, "muzzle", assets) is { } muzzle)
        {
            sprite.muzzleEffect = Effect(t.Name + ".muzzle", muzzle, MuzzleSize, 0.15f);
        }
        if (OptionalPicture(t, "death", assets) is { } death)
        {
            sprite.deathEffect = Effect(t.Name + ".death", death, DeathSize, 0.5f);
        }
    }

    private static ShotKind ShotKindOf(TemplateAsset t)
    {
        var text = t.GetString("kind");
        if (text.Length == 0)
        {
            return ShotKindFor(t.Name);
        }
        return Enum.TryParse<ShotKind>(text, true, out var k) && Enum.IsDefined(k) && !char.IsDigit(text[0])
            ? k
            : throw new FormatException($"template '{t.Name}': unknown shot kind '{text}' (bullet, arc, beam, burst)");
    }

    /// <summary>A shot from its archive: its kind and colour, its bullet picture ("sprite") and its impact burst ("impact").</summary>
    /// <exception cref="FormatException">A named picture is missing or a field is malformed; the message names the template.</exception>
    public static GameObject Shot(TemplateAsset t, Func<string, object?> assets) => Shot(t, assets, burstChild: false);

    /// <summary>One bullet of a burst's salvo ("&lt;burst&gt;.bullet"), dressed from the burst's own archive.</summary>
    public static GameObject BurstBullet(TemplateAsset t, Func<string, object?> assets) => Shot(t, assets, burstChild: true);

    private static GameObject Shot(TemplateAsset t, Func<string, object?> assets, bool burstChild)
    {
        var kind = burstChild ? ShotKind.Bullet : ShotKindOf(t);
        var color = ParseColor(t, "fill", new Color(1f, 0.85f, 0.3f, 1f));
        var bullet = Picture(t, "sprite", assets);
        var impact = OptionalPicture(t, "impact", assets) is { } i ? Effect(t.Name + ".impact", i, ImpactSize, 0.3f) : Impact(t.Name + ".impact", color);
        return Shot(burstChild ? t.Name + ".bullet" : t.Name, kind, color, bullet, impact);
    }

    /// <summary>A shot of an asset no archive holds: a dot of the skill's colour and its impact burst.</summary>
    public static GameObject Shot(string asset, ShotKind kind, Color color) =>
        Shot(asset, kind, color, Dot(color), Impact(asset + ".impact", color));

    // The shooter flashes its own muzzle with each shot (a burst's too), so shots carry no flash of their own.
    private static GameObject Shot(string asset, ShotKind kind, Color color, Sprite picture, GameObject impact)
    {
        var root = Root(asset);
        switch (kind)
        {
            case ShotKind.Beam:
            {
                var beam = root.AddComponent<MatchLightingScene>();
                beam.targettingStart = Locator("Start", root.transform, Vector3.Zero);
                beam.targettingEnd = Locator("End", root.transform, Vector3.Zero);
                var line = root.AddComponent<LineRenderer>();
                line.positionCount = 2;
                line.startWidth = 0.18f;
                line.endWidth = 0.08f;
                line.startColor = color;
                line.endColor = Color.white;
                line.sharedMaterial = beamMaterial ??= new Material("Sprites/Default") { Name = "beam" };
                line.sortingOrder = 6;
                root.AddComponent<BeamLine>();
                PictureRenderer(beam.targettingEnd, Sized(picture, BeamEndSize), Color.white);
                break;
            }
            case ShotKind.Burst:
            {
                var burst = root.AddComponent<MatchMultiBulletScene>();
                burst.quantity = 3;
                burst.interval = 0.1f;
                burst.BulletId = asset + ".bullet";
                burst.impactFX = impact;
                break;
            }
            default:
            {
                var bullet = root.AddComponent<MatchBulletScene>();
                bullet.impactFX = impact;
                bullet.delayBeforeDestroy = 0.2f;
                if (kind == ShotKind.Arc)
                {
                    bullet.heightCurve = new AnimationCurve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(0.5f, 0.25f, 0f, 0f), new Keyframe(1f, 0f, -1f, -1f));
                    bullet.tracking = false;
                }
                PictureRenderer(root.transform, Sized(picture, kind == ShotKind.Arc ? ArcSize : BulletSize), Color.white);
                break;
            }
        }
        return root;
    }

    /// <summary>A buff visual from its archive: a tint of the unit in the buff's colour ("fill") and its picture ("sprite") under it.</summary>
    public static GameObject BuffVisual(TemplateAsset t, Func<string, object?> assets)
    {
        var fill = ParseColor(t, "fill", BuffColor(t.Name));
        // The tint is doubled into the grey base: a light colour keeps the side's colour readable under it.
        var tint = new Color(0.45f + (0.55f * fill.r), 0.45f + (0.55f * fill.g), 0.45f + (0.55f * fill.b), fill.a);
        return BuffVisual(t.Name, tint, Sized(Picture(t, "sprite", assets), BuffMarkSize), new Color(1f, 1f, 1f, 0.6f));
    }

    /// <summary>A buff visual of an asset no archive holds: a tint by its name and a ring of that colour under it.</summary>
    public static GameObject BuffVisual(string asset)
    {
        var color = BuffColor(asset);
        return BuffVisual(asset, color, Sized(Dot(color), BuffMarkSize), new Color(1f, 1f, 1f, 0.5f));
    }

    private static GameObject BuffVisual(string asset, Color color, Sprite mark, Color markColor)
    {
        var root = Root(asset);
        root.AddComponent<MatchBuffScene>();
        var tint = root.AddComponent<MatchBuffColor>();
        tint.color = color;
        tint.outline = asset.Contains("fury", StringComparison.OrdinalIgnoreCase) || asset.Contains("invisible", StringComparison.OrdinalIgnoreCase);
        tint.outlineColor = color;
        var ring = new GameObject("Decal");
        ring.transform.SetParent(root.transform, false);
        ring.AddComponent<MatchBuffDecal>().scale = 1.6f;
        var decal = PictureRenderer(ring.transform, mark, markColor);
        decal.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        decal.sharedMaterial = DecalMaterial;
        decal.sortingOrder = -1;
        return root;
    }

    /// <summary>The tint of a buff by its name (doubled into the grey base, so 0.5 halves a channel).</summary>
    public static Color BuffColor(string asset)
    {
        string a = asset.ToLowerInvariant();
        return a switch
        {
            _ when a.Contains("burn") => new Color(1f, 0.55f, 0.35f, 1f),
            _ when a.Contains("poison") => new Color(0.6f, 1f, 0.45f, 1f),
            _ when a.Contains("slow") => new Color(0.55f, 0.75f, 1f, 1f),
            _ when a.Contains("stun") => new Color(0.8f, 0.8f, 0.5f, 1f),
            _ when a.Contains("heal") => new Color(0.7f, 1f, 0.7f, 1f),
            _ when a.Contains("invisible") => new Color(1f, 1f, 1f, 0.4f),
            _ when a.Contains("fury") => new Color(1f, 0.6f, 0.6f, 1f),
            _ => new Color(1f, 0.95f, 0.6f, 1f),
        };
    }

    /// <summary>The effect templates a template spawns from its pools (impacts, muzzle flashes, deaths, the drops of a rain).</summary>
    public static IEnumerable<GameObject> EffectTemplatesOf(GameObject obj)
    {
        GameObject?[] found = obj.GetComponent<SimplePoolableObjectAlias>() switch
        {
            MatchBulletScene b => [b.impactFX],
            MatchMultiBulletScene m => [m.impactFX, m.muzzleFlash],
            MatchMultiProjectileDeploymentScene r => [r.projectile, r.impactFX],
            MatchProjectileDeploymentScene p => [p.impactFX],
            MatchEntityScene when obj.GetComponent<UnitSprite>() is { } s => [s.muzzleEffect, s.deathEffect],
            _ => [],
        };
        foreach (var g in found)
        {
            if (g is not null)
            {
                yield return g;
            }
        }
    }

    private enum DeploymentKind
    {
        Projectile,
        Line,
        Rain,
    }

    /// <summary>A deployment from its archive: "projectile" falls from its side's base, "line" walks its line, "rain" drops a shower.</summary>
    public static GameObject Deployment(TemplateAsset t, Func<string, object?> assets)
    {
        var text = t.GetString("kind", "projectile");
        if (!Enum.TryParse<DeploymentKind>(text, true, out var kind) || !Enum.IsDefined(kind) || char.IsDigit(text[0]))
        {
            throw new FormatException($"template '{t.Name}': unknown deployment kind '{text}' (projectile, line, rain)");
        }
        var color = ParseColor(t, "fill", new Color(1f, 0.75f, 0.3f, 1f));
        var body = Picture(t, "sprite", assets);
        var impact = OptionalPicture(t, "impact", assets) is { } i ? Effect(t.Name + ".impact", i, ImpactSize * 1.5f, 0.4f) : Impact(t.Name + ".impact", color);
        return Deployment(t.Name, kind, body, impact);
    }

    /// <summary>A deployment of an asset no archive holds: the Aether Lance walks its line, the quicksilver rains, the rest fall.</summary>
    public static GameObject Deployment(string asset)
    {
        string a = asset.ToLowerInvariant();
        var kind = a.Contains("quicksilver") ? DeploymentKind.Rain : a.Contains("aetherlance") ? DeploymentKind.Line : DeploymentKind.Projectile;
        var color = kind == DeploymentKind.Rain ? new Color(0.75f, 0.8f, 0.9f, 1f) : new Color(1f, 0.75f, 0.3f, 1f);
        return Deployment(asset, kind, Dot(color), Impact(asset + ".impact", color));
    }

    private static GameObject Deployment(string asset, DeploymentKind kind, Sprite body, GameObject impact)
    {
        var root = Root(asset);
        if (kind == DeploymentKind.Rain)
        {
            var rain = root.AddComponent<MatchMultiProjectileDeploymentScene>();
            var drop = Root(asset + ".drop");
            var p = drop.AddComponent<MatchProjectileDeploymentScene>();
            Dress(p, Sized(body, DropSize), impact);
            p.forceVertical = true;
            rain.projectile = drop;
            rain.quantity = 8;
            rain.interval = 0.08f;
            rain.emissionRadius = 1.5f;
            return root;
        }
        var flying = kind == DeploymentKind.Line ? root.AddComponent<MatchLineDeploymentScene>() : root.AddComponent<MatchProjectileDeploymentScene>();
        Dress(flying, Sized(body, DeploymentSize), impact);
        return root;
    }

    private static void Dress(MatchProjectileDeploymentScene flying, Sprite body, GameObject impact)
    {
        flying.spawnPoint = MatchSceneSpawnDesc.SpawnPointType.TeamA0;
        flying.heightCurve = new AnimationCurve(new Keyframe(0f, 0f, 1.2f, 1.2f), new Keyframe(0.5f, 0.3f, 0f, 0f), new Keyframe(1f, 0f, -1.2f, -1.2f));
        flying.impactFX = impact;
        PictureRenderer(flying.transform, body, Color.white);
    }
}
