/*
 * Checks that battlefield templates show the animations and pictures held in the content archives,
 * and that archive lookup copes with unknown names and corrupt files. The template tests ask the
 * world's content for a template, then load the same entry straight from the archives and compare
 * the two, by reference for animations and by texture and rectangle for pictures. The packing
 * tests look at the textures behind those entries, and the last test builds its own archive
 * folders on disk. xUnit creates a new instance for each test case, so the world, the log sink and
 * the temp folder belong to one case and are released in Dispose.
 */
using Engine.Diagnostics;
using Halvern.Match;
using Halvern.Match.Ammo;
using Halvern.Match.Deploy;
using Halvern.Unit;
using Kestrune.Sprites;
using Kestrune.StateMachine.Animation;

namespace Halvern.Tests.Battlefield;

/// <summary>The battlefield's templates come from the archives the content build wrote into the output folder.</summary>
public sealed class BattlefieldArchiveTests : IDisposable
{
    /// <summary>
    /// No arena is built up front, because the templates need only the installed content; the
    /// ground test builds its own arenas.
    /// </summary>
    private readonly BattlefieldWorld world = new(arena: false);
    private readonly RecordingLogSink log = new();
    /// <summary>
    /// The GUID keeps runs that share the temp directory apart. Only the name is made here: the
    /// folder appears when a test writes into it, which is why Dispose checks that it exists.
    /// </summary>
    private readonly string temp = Path.Combine(Path.GetTempPath(), "battlefield-archives-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Field initialisers run before this body, so the world is already set up when the sink is
    /// attached, and the sink records only what is logged from here on.
    /// </summary>
    public BattlefieldArchiveTests() => Log.AddSink(log);

    public void Dispose()
    {
        // The log is static and outlives this instance, so a sink left attached would go on
        // receiving messages from later tests.
        Log.RemoveSink(log);
        world.Dispose();
        if (Directory.Exists(temp))
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    /// <summary>
    /// Archive names are lower case while unit ids are mixed case, so "MortarNest" is looked up as
    /// prefabs/match/units/mortarnest. The reference comparisons built on this helper need repeated
    /// loads of one entry to return the same object.
    /// </summary>
    private SpriteAnimation Archived(string unit, string state) =>
        Assert.IsType<SpriteAnimation>(world.Content.Archives.Load("prefabs/match/units/" + unit.ToLowerInvariant(), state));

    /// <summary>
    /// Gives null both for a missing configuration and for one whose animation is of another type,
    /// so either case fails the comparison in the caller instead of throwing here.
    /// </summary>
    private static SpriteAnimation? Of(AnimationStateConfiguration? c) => c?.spriteAnimation as SpriteAnimation;

    /// <summary>
    /// The rows cover four sprite types, with the character type used twice. The type decides which
    /// property holds the shot animation and which archive entry it must come from.
    /// </summary>
    [Theory]
    [InlineData("Rifleman", typeof(CharacterUnitSprite))]
    [InlineData("Watchtower", typeof(LaserTowerUnitSprite))]
    [InlineData("MortarNest", typeof(TankUnitSprite))]
    [InlineData("ResinMire", typeof(SpellUnitSprite))]
    [InlineData("EmberImp", typeof(CharacterUnitSprite))]
    public void A_unit_template_plays_the_figure_animations_of_its_archive(string unit, Type spriteType)
    {
        var template = world.Content.Template(MatchContentKind.Unit, unit);

        var sprite = template.GetComponent<UnitSprite>();
        Assert.IsType(spriteType, sprite);
        var scene = template.GetComponent<MatchEntityScene>()!;
        Assert.Same(Archived(unit, "Main.Idle"), scene.mainSpritePlayer!.spriteAnimation);
        Assert.Equal(8, Archived(unit, "Main.Idle").directions.Length);
        // The shot sits under a different property on each sprite type. A spell sprite falls
        // through to null, which is why it must leave the test before the shot is read.
        var shot = sprite switch
        {
            CharacterUnitSprite c => Of(c.CharacterShot),
            LaserTowerUnitSprite t => Of(t.Shot),
            TankUnitSprite k => Of(k.TurretShot),
            _ => null,
        };
        // A spell unit is checked by its death animation instead of a shot, and the return keeps
        // the null shot away from the checks below.
        if (sprite is SpellUnitSprite s)
        {
            Assert.Same(Archived(unit, "Main.Dead"), Of(s.SpellDead));
            return;
        }
        // A tank draws its turret apart from its chassis, so its shot comes from the "Shot" group
        // of entries, while the other units keep theirs under "Main".
        Assert.Same(Archived(unit, sprite is TankUnitSprite ? "Shot.Shot" : "Main.Shot"), shot);
        // The bullet is triggered by an event inside the animation, so a shot animation without
        // this event on frame 0 would play with no bullet leaving at its start.
        Assert.Contains(shot!.events, e => e.functionName == "PlayBullet" && e.frame == 0);
        if (sprite is TankUnitSprite tank)
        {
            Assert.Same(Archived(unit, "Shot.Idle"), ((MatchEntityShot)scene).shotPlayer!.spriteAnimation);
            Assert.Same(Archived(unit, "Main.Move"), Of(tank.ChassisMove));
        }
    }

    // A picture is its place on its archive's packed texture.
    private (Engine.Rendering.Texture, Engine.Mathematics.Rect) Picture(string folder, string asset, string picture) =>
        Assert.IsType<Engine.Rendering.Sprite>(world.Content.Archives.Load("prefabs/match/" + folder + "/" + asset.ToLowerInvariant(), picture)) is var s
            ? (s.texture, s.rect) : default;

    /// <summary>
    /// The search includes inactive children, so a picture on a switched-off object is still found.
    /// A missing object, renderer or sprite gives null, which never equals a real picture.
    /// </summary>
    private static (Engine.Rendering.Texture, Engine.Mathematics.Rect)? Shown(Engine.Core.GameObject? obj) =>
        obj?.GetComponentInChildren<Engine.Rendering.SpriteRenderer>(true)?.sprite is { } s ? (s.texture, s.rect) : null;

    /// <summary>
    /// A null picture marks a template whose root is not checked for a picture of its own:
    /// ammo_gyro is covered by its separate bullet row, and deploy_quicksilver by the projectile it
    /// carries.
    /// </summary>
    [Theory]
    [InlineData(MatchContentKind.Skill, "ammo_rifle", typeof(MatchBulletScene), "skills", "ammo_rifle.png")]
    [InlineData(MatchContentKind.Skill, "ammo_mortar", typeof(MatchBulletScene), "skills", "ammo_mortar.png")]
    [InlineData(MatchContentKind.Skill, "ammo_voltbeam", typeof(MatchLightingScene), "skills", "ammo_voltbeam.png")]
    [InlineData(MatchContentKind.Skill, "ammo_gyro", typeof(MatchMultiBulletScene), "skills", null)]
    [InlineData(MatchContentKind.Skill, "ammo_gyro.bullet", typeof(MatchBulletScene), "skills", "ammo_gyro.png")]
    [InlineData(MatchContentKind.Buff, "burn", typeof(MatchBuffScene), "buffs", "burn.png")]
    [InlineData(MatchContentKind.Deployment, "deploy_boilerbomb", typeof(MatchProjectileDeploymentScene), "deployment", "deploy_boilerbomb.png")]
    [InlineData(MatchContentKind.Deployment, "deploy_aetherlance", typeof(MatchLineDeploymentScene), "deployment", "deploy_aetherlance.png")]
    [InlineData(MatchContentKind.Deployment, "deploy_quicksilver", typeof(MatchMultiProjectileDeploymentScene), "deployment", null)]
    public void Shots_buffs_and_deployments_show_the_pictures_of_their_archives(MatchContentKind kind, string asset, Type sceneType, string folder, string? picture)
    {
        var template = world.Content.Template(kind, asset);

        Assert.IsType(sceneType, template.GetComponent<Kestrune.Pool.SimplePoolableObject>());
        // A nested template has no archive of its own: "ammo_gyro.bullet" takes its pictures from
        // the archive of "ammo_gyro".
        string owner = asset.Replace(".bullet", "", StringComparison.Ordinal);
        if (picture is not null)
        {
            Assert.Equal(Picture(folder, owner, picture), Shown(template));
        }
        // The impact effect hangs on a differently typed scene in each case. A scene that matches
        // no case gets no impact check.
        switch (template.GetComponent<Kestrune.Pool.SimplePoolableObject>())
        {
            case MatchBulletScene bullet:
                Assert.Equal(Picture(folder, owner, "impact.png"), Shown(bullet.impactFX));
                break;
            case MatchMultiBulletScene burst:
                Assert.Equal(Picture(folder, owner, "impact.png"), Shown(burst.impactFX));
                break;
            // The rain holds a projectile template, so the picture and the impact are both read
            // through that projectile and not from the rain itself.
            case MatchMultiProjectileDeploymentScene rain:
                Assert.Equal(Picture(folder, owner, owner + ".png"), Shown(rain.projectile));
                Assert.Equal(Picture(folder, owner, "impact.png"), Shown(rain.projectile!.GetComponent<MatchProjectileDeploymentScene>()!.impactFX));
                break;
            case MatchProjectileDeploymentScene flying:
                Assert.Equal(Picture(folder, owner, "impact.png"), Shown(flying.impactFX));
                break;
        }
    }

    [Fact]
    public void A_unit_flashes_its_muzzle_with_each_shot_and_leaves_a_puff_where_it_dies_from_its_archive()
    {
        var sprite = world.Content.Template(MatchContentKind.Unit, "Rifleman").GetComponent<UnitSprite>()!;

        Assert.Equal(Picture("units", "rifleman", "muzzle.png"), Shown(sprite.muzzleEffect));
        Assert.Equal(Picture("units", "rifleman", "death.png"), Shown(sprite.deathEffect));
        // Both effects must also be listed among the unit's effect templates, not merely be
        // referenced by the sprite.
        Assert.Contains(sprite.muzzleEffect!, BattlefieldTemplates.EffectTemplatesOf(sprite.gameObject));
        Assert.Contains(sprite.deathEffect!, BattlefieldTemplates.EffectTemplatesOf(sprite.gameObject));
    }

    [Fact]
    public void The_battlefield_pictures_and_frames_are_packed_into_one_texture_that_keeps_each_frames_pixels()
    {
        const string name = "prefabs/match/units/mortarnest";
        var archive = world.Content.Archives.Find(name)!;
        // Gathers the texture behind every direction and frame of the animations and behind each
        // single picture. Entries of other types add nothing, and Distinct reduces the shared
        // references to one.
        var textures = archive.Entries.Select(e => world.Content.Archives.Load(name, e.Name)).SelectMany(o => o switch
        {
            SpriteAnimation a => a.directions.SelectMany(d => d.sprites!).Select(s => s!.texture),
            Engine.Rendering.Sprite s => [s.texture],
            _ => [],
        }).Distinct().ToList();
        var packed = Assert.Single(textures);
        // Every figure, shot and effect of the fight shares the texture, so they batch together.
        Assert.Equal(1, world.Content.Archives.Pages);
        Assert.Same(packed, Picture("skills", "ammo_rifle", "impact.png").Item1);
        Assert.Same(packed, Archived("Rifleman", "Main.Move").directions[0].sprites![1]!.texture);

        // Direction 3, frame 1 of the turret's shot: the same pixels as in the animation's own atlas.
        var sheet = archive.Load<Engine.Assets.SpriteSheetAsset>("Shot.Shot").Atlas;
        var frame = Archived("MortarNest", "Shot.Shot").directions[3].sprites![1]!;
        int w = (int)frame.rect.width, h = (int)frame.rect.height;
        // The rectangle's y counts from the bottom of the texture while pixel rows are stored from
        // the top, so the top row is the height minus y minus h. With a height of 1024, y of 100
        // and h of 64, the frame starts at row 860.
        int packedTop = packed.Height - (int)frame.rect.y - h;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // In the animation's own atlas the directions are rows and the frames are columns,
                // so direction 3 starts 3 * h rows down and frame 1 starts w pixels in. The packed
                // side uses the frame's rectangle instead.
                Assert.Equal(sheet.Pixels[(((3 * h) + y) * sheet.Width) + w + x], packed.Pixels[((packedTop + y) * packed.Width) + (int)frame.rect.x + x]);
            }
        }
    }

    /// <summary>
    /// Single throws unless exactly one renderer is named GroundPlane, so an arena with no ground
    /// or with two fails here. A ground without a material gives null.
    /// </summary>
    private static Engine.Rendering.Texture? GroundShown(MatchSceneHandler arena) =>
        arena.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(true).Single(r => r.gameObject.name == "GroundPlane").sharedMaterial?.mainTexture;

    [Fact]
    public void Each_arena_stands_on_its_drawn_ground_which_takes_no_room_on_the_figures_page()
    {
        var archives = world.Content.Archives;
        // The grounds keep the order of the arena list, and the check further down relies on
        // skydocks being the second arena.
        var grounds = ArenaScene.Arenas.Select(a => archives.Ground(a)!).ToList();
        Assert.All(grounds, g => Assert.Equal((448, 768), (g.Width, g.Height)));
        // Asking for the same ground twice must give the same texture, not a second copy.
        Assert.Same(grounds[0], archives.Ground(ArenaScene.Arenas[0]));
        // The figures keep their one shared page; a ground is drawn as one mesh and never batches with them.
        Assert.Equal(1, archives.Pages);
        Assert.DoesNotContain(grounds, g => g == Archived("Rifleman", "Main.Move").directions[0].sprites![0]!.texture);

        var arena = ArenaScene.Build("skydocks", File.ReadAllText(BattlefieldWorld.ArenaFile("skydocks")), archives.Ground("skydocks"));
        Assert.Same(grounds[1], GroundShown(arena));
        Assert.Null(archives.Ground("nosucharena"));
        // No arena file exists under the unknown name, so the skydocks file supplies the layout.
        // The ground passed in is null, and the arena must still show some texture.
        Assert.NotNull(GroundShown(ArenaScene.Build("nosucharena", File.ReadAllText(BattlefieldWorld.ArenaFile("skydocks")), archives.Ground("nosucharena"))));
    }

    [Fact]
    public void Every_unit_of_the_game_data_has_its_archive_and_a_unit_no_archive_holds_is_shown_without_pictures()
    {
        var ids = Halvern.Debugging.UnitSandboxScene.Roster().Select(u => u.Asset).ToList();
        // The roster size is fixed here, so adding or removing a unit in the game data means
        // changing this number, and a new unit needs an archive too.
        Assert.Equal(25, ids.Count);
        Assert.All(ids, id => Assert.True(world.Content.Archives.Has("prefabs/match/units/" + id.ToLowerInvariant()), id));

        // An unknown unit still yields a usable template with its scene component, only without a
        // sprite, and leaves a warning that names both the lower-case archive and the id as it was
        // asked for.
        var plain = world.Content.Template(MatchContentKind.Unit, "NoSuchUnit");

        Assert.NotNull(plain.GetComponent<MatchEntityShot>());
        Assert.Null(plain.GetComponent<UnitSprite>());
        Assert.True(log.Contains(LogLevel.Warning, "no battlefield archive 'prefabs/match/units/nosuchunit' holds 'NoSuchUnit': it is shown without pictures"));
        Assert.NotNull(world.Content.Template(MatchContentKind.Skill, "ammo_nosuch").GetComponentInChildren<Engine.Rendering.SpriteRenderer>(true));
        Assert.True(log.Contains(LogLevel.Warning, "holds 'ammo_nosuch': it is shown as a plain dot"));
    }

    [Fact]
    public void Shipped_and_fetched_archive_files_are_found_and_a_corrupt_one_is_left_out_with_a_warning()
    {
        var built = Path.Combine(AppContext.BaseDirectory, "content", "AssetBundles", "Android", "prefabs", "match", "units", "rifleman.bundle");
        var shipped = Path.Combine(temp, "data", "AssetBundles", "Android", "prefabs", "match", "units");
        var fetched = Path.Combine(temp, "remote", "AssetBundles", "Android", "prefabs", "match", "units");
        Directory.CreateDirectory(shipped);
        Directory.CreateDirectory(fetched);
        File.Copy(built, Path.Combine(shipped, "rifleman.bundle"));
        File.WriteAllText(Path.Combine(shipped, "brawler.bundle"), "not an archive");
        // This is a copy of the rifleman archive under another name, and it is found as emberimp.
        // The file name up to the first dot therefore decides the archive name, not the content.
        File.Copy(built, Path.Combine(fetched, "emberimp.0123456789ABCDEF0123456789ABCDEF"));
        File.WriteAllText(Path.Combine(fetched, "notes.txt"), "ignored");

        var archives = BattlefieldArchives.FromFolders(Path.Combine(temp, "data"), Path.Combine(temp, "remote"));

        // Four files were written and three are counted: rifleman, emberimp and the corrupt
        // brawler. The text file is ignored, and brawler drops out only when it is looked up.
        Assert.Equal(3, archives.Count);
        Assert.NotNull(archives.Find("prefabs/match/units/rifleman"));
        Assert.NotNull(archives.Find("prefabs/match/units/emberimp"));
        Assert.Null(archives.Find("prefabs/match/units/brawler"));
        Assert.True(log.Contains(LogLevel.Warning, "battlefield archive 'prefabs/match/units/brawler' is left out"));
        Assert.IsType<SpriteAnimation>(archives.Load("prefabs/match/units/rifleman", "Main.Move"));
        // An entry name that the archive lacks gives null rather than an exception.
        Assert.Null(archives.Load("prefabs/match/units/rifleman", "Main.Fly"));
    }
}
