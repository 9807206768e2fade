/*
 * Loads the shipped sprites and sounds through a real ContentStore and compares them with sizes,
 * borders and table rules written down here. The static tables feed the theories: SpriteSizes
 * unrolls Sprites and HeroFrames, and adds the chapter variants, into one case per image. xUnit
 * builds a new instance for each case, so the constructor gives each one its own World, log sink
 * and store, and no case sees what another has loaded or logged. The sound tests instead read the
 * whole sound table in one go and follow its rows to the clips they name.
 */
using System.Globalization;
using System.Numerics;
using KivoGame;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Game.Tests.ShippedContent;

/// <summary>
/// The sprites and sounds other content refers to by path must ship, at the size the scenes
/// are laid out for; a missing or resized file otherwise only shows as a log line at run time.
/// </summary>
public sealed class ShippedArtAndSoundTests
{
    private static readonly string ContentPath = DataFolders.FindContentPath(AppContext.BaseDirectory);

    // Path (with "{i}" for numbered frames), frame count, width, height.
    private static readonly (string Path, int Frames, int Width, int Height)[] Sprites =
    [
        ("effects/jump_{i}", 4, 96, 48),
        ("effects/run_dust_{i}", 3, 32, 32),
        ("effects/feather_{i}", 3, 32, 32),
        ("effects/die_{i}", 6, 160, 160),
        ("effects/revive_{i}", 6, 160, 160),
        ("effects/hitwall_{i}", 4, 64, 64),
        ("effects/score_plus", 1, 96, 40),
        ("effects/coin_shine_{i}", 4, 64, 64),
        ("effects/ckpt_burst_{i}", 4, 128, 128),
        ("elements/coin_{i}", 6, 40, 40),
        ("elements/radish", 1, 44, 56),
        ("elements/spike_row", 1, 40, 32),
        ("elements/spike_single", 1, 24, 32),
        ("elements/wall", 1, 40, 160),
        ("elements/platform", 1, 160, 32),
        ("elements/platform_ghost", 1, 160, 32),
        ("elements/ground", 1, 720, 120),
        ("elements/flag_pole", 1, 24, 120),
        ("elements/flag_{i}", 4, 72, 48),
        ("elements/flag_down", 1, 72, 48),
        ("elements/ckpt_pad", 1, 200, 40),
        ("elements/radish_badge", 1, 96, 48),
        ("elements/ad_badge", 1, 96, 48),
        ("elements/sign_board", 1, 200, 90),
        ("elements/top_bar", 1, 720, 40),
        ("elements/goal", 1, 240, 160),
        ("elements/arrow_up", 1, 48, 48),
        ("hazards/spike_bar", 1, 40, 42),
        ("hazards/spiked_ball", 1, 64, 64),
        ("hazards/laser_emitter", 1, 32, 56),
        ("hazards/beam_warn", 1, 64, 8),
        ("hazards/beam_fire", 1, 64, 28),
        ("hazards/glow", 1, 128, 64),
        ("hazards/fire_nozzle", 1, 48, 24),
        ("hazards/fire_{i}", 4, 48, 120),
        ("hazards/brick", 1, 48, 48),
        ("hazards/brick_flame_{i}", 4, 48, 40),
        ("hazards/cannon_left", 1, 64, 48),
        ("hazards/cannon_right", 1, 64, 48),
        ("hazards/cannon_ball", 1, 36, 36),
        ("bg/ch1/sky", 1, 720, 1660),
        ("bg/ch1/hills", 1, 720, 400),
        ("bg/ch1/far_layer", 1, 720, 1280),
        ("bg/fog_mask", 1, 256, 512),
        ("ui/btn_pause", 1, 96, 96),
        ("ui/btn_resume", 1, 96, 96),
        ("ui/btn_home", 1, 96, 96),
        ("ui/btn_restart", 1, 96, 96),
        ("ui/btn_next", 1, 96, 96),
        ("ui/btn_chapters", 1, 96, 96),
        ("ui/btn_music_on", 1, 96, 96),
        ("ui/btn_music_off", 1, 96, 96),
        ("ui/btn_sound_on", 1, 96, 96),
        ("ui/btn_sound_off", 1, 96, 96),
        ("ui/btn_close", 1, 64, 64),
        ("ui/panel", 1, 200, 200),
        ("ui/hud_plate", 1, 160, 56),
        ("ui/icon_coin", 1, 48, 48),
        ("ui/icon_radish", 1, 48, 48),
        ("ui/progress_track", 1, 40, 600),
        ("ui/progress_fill", 1, 24, 600),
        ("ui/progress_head", 1, 48, 48),
        ("ui/marker_off", 1, 32, 32),
        ("ui/marker_on", 1, 32, 32),
        ("ui/banner_success", 1, 480, 140),
        ("ui/banner_gameover", 1, 480, 140),
        ("ui/star", 1, 64, 64),
        ("ui/ad_card_{i}", 3, 540, 960),
        ("ui/btn_wide", 1, 360, 120),
        ("ui/btn_wide_green", 1, 360, 120),
        ("ui/btn_back", 1, 96, 96),
        ("ui/btn_settings", 1, 96, 96),
        ("ui/btn_shop", 1, 96, 96),
        ("ui/btn_rank", 1, 96, 96),
        ("ui/btn_group", 1, 96, 96),
        ("ui/btn_info", 1, 96, 96),
        ("ui/btn_arrow_left", 1, 110, 110),
        ("ui/btn_arrow_right", 1, 110, 110),
        ("ui/icon_lock", 1, 72, 72),
        ("ui/badge_finish", 1, 96, 96),
        ("ui/card_frame", 1, 320, 230),
        ("logo/team", 1, 480, 480),
        ("logo/game", 1, 600, 380),
        ("menu/bg_home", 1, 720, 1280),
        ("menu/bg_menu", 1, 720, 1280),
        ("menu/chapter_1", 1, 300, 210),
        ("menu/chapter_2", 1, 300, 210),
        ("menu/chapter_3", 1, 300, 210),
        ("menu/chapter_4", 1, 300, 210),
        ("menu/chapter_5", 1, 300, 210),
        ("menu/chapter_6", 1, 300, 210),
        ("menu/pedestal", 1, 320, 100),
        ("menu/spinner", 1, 96, 96),
        ("op/sky", 1, 720, 1280),
        ("op/ground", 1, 720, 360),
        ("op/branch", 1, 420, 140),
        ("op/egg", 1, 120, 150),
        ("op/egg_cracked", 1, 120, 150),
        ("op/shell_bottom", 1, 120, 90),
        ("op/shell_top", 1, 100, 70),
        ("op/leaf", 1, 90, 60),
        ("op/dust", 1, 160, 60),
    ];

    /// <summary>
    /// Ten frames that each of the six heroes must have under its own folder; SpriteSizes asks for
    /// all of them at 64 by 64.
    /// </summary>
    private static readonly string[] HeroFrames =
        ["run_0", "run_1", "run_2", "run_3", "fly_0", "fly_1", "down_0", "down_1", "fly_end_0", "die_0"];

    // Sound keys the game's code and content ask for; every one needs a row with a clip.
    private static readonly string[] SoundKeys =
    [
        "ButtonClick", "Jump", "HitWall", "Die", "GetCoin", "GetRadish", "CoinFly", "RadishFly", "CkptFlag",
        "SaveCkpt", "Success", "Purchase", "SpikeAudio", "RollingAudio", "LaserAudio", "WarnLaserAudio", "FireAudio",
        "CannonAudio", "CannonBallAudio", "EggFall", "EggHitGround", "EggBroke", "EggJump", "EggLeaf",
        "SuccessBGM", "MenuBGM", "UIBGM", "Chapter01BGM", "Chapter02BGM", "Chapter03BGM", "Chapter04BGM",
        "Chapter05BGM", "Chapter06BGM",
    ];

    private readonly World world = new();
    /// <summary>
    /// Collects what the world logs, so that the border test can fail on an error that did not stop
    /// the sprite from loading.
    /// </summary>
    private readonly MemoryLogSink log = new();
    private readonly ContentStore store;

    /// <summary>
    /// The sink is added before the content is opened, so errors logged during the opening are
    /// caught as well as those from later loads.
    /// </summary>
    public ShippedArtAndSoundTests()
    {
        world.MakeCurrent();
        world.Log.AddSink(log);
        store = world.UseContent(ContentPath);
    }

    /// <summary>
    /// Gives each image its own case, so a failure names the one path that is missing or resized.
    /// It is static because xUnit reads member data without an instance of the class.
    /// </summary>
    public static TheoryData<string, int, int> SpriteSizes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var (path, frames, width, height) in Sprites)
        {
            // Frames count from 0: the jump entry with 4 frames becomes art/effects/jump_0 to
            // art/effects/jump_3. An entry without the placeholder has a frame count of 1, and
            // Replace leaves its path as it is.
            for (var i = 0; i < frames; i++)
            {
                data.Add("art/" + path.Replace("{i}", i.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal), width, height);
            }
        }

        // Heroes count from 1, unlike frames. Each adds ten frames and an icon, 11 cases, so the
        // six heroes make 66.
        for (var hero = 1; hero <= 6; hero++)
        {
            foreach (var frame in HeroFrames)
            {
                data.Add($"art/heroes/hero{hero}/{frame}", 64, 64);
            }

            data.Add($"art/heroes/hero{hero}/icon", 128, 128);
        }

        // Chapters 2 to 6 each have the chapter 1 set in their own palette, at the same sizes.
        for (var chapter = 2; chapter <= 6; chapter++)
        {
            data.Add($"art/bg/ch{chapter}/sky", 720, 1660);
            data.Add($"art/bg/ch{chapter}/hills", 720, 400);
            data.Add($"art/bg/ch{chapter}/far_layer", 720, 1280);
            // Chapter 1 keeps its platform, wall and ground directly under elements, while its
            // backgrounds sit in bg/ch1. Its images are therefore listed in Sprites and this loop
            // starts at 2, adding six images for each of five chapters.
            data.Add($"art/elements/ch{chapter}/platform", 160, 32);
            data.Add($"art/elements/ch{chapter}/wall", 40, 160);
            data.Add($"art/elements/ch{chapter}/ground", 720, 120);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(SpriteSizes))]
    public void Every_sprite_the_content_may_use_loads_at_its_laid_out_size(string path, int width, int height)
    {
        var sprite = store.Load<Sprite>(path);

        // Comparing both sides as one pair makes a failure show width and height together.
        Assert.Equal((width, height), ((int)sprite.Width, (int)sprite.Height));
    }

    /// <summary>
    /// The four numbers go into Vector4 as X, Y, Z and W in the order written. Chapter walls and
    /// platforms must repeat the borders of the plain ones, since the same layouts stretch them.
    /// The zeros for spike_row are a check too: that sprite must carry no border.
    /// </summary>
    public static TheoryData<string, float[]> SlicedSprites => new()
    {
        { "art/elements/ch2/wall", [0, 8, 0, 8] },
        { "art/elements/ch3/wall", [0, 8, 0, 8] },
        { "art/elements/ch4/wall", [0, 8, 0, 8] },
        { "art/elements/ch5/wall", [0, 8, 0, 8] },
        { "art/elements/ch6/wall", [0, 8, 0, 8] },
        { "art/elements/ch2/platform", [12, 8, 12, 8] },
        { "art/elements/ch3/platform", [12, 8, 12, 8] },
        { "art/elements/ch4/platform", [12, 8, 12, 8] },
        { "art/elements/ch5/platform", [12, 8, 12, 8] },
        { "art/elements/ch6/platform", [12, 8, 12, 8] },
        { "art/elements/spike_row", [0, 0, 0, 0] },
        { "art/elements/wall", [0, 8, 0, 8] },
        { "art/elements/platform", [12, 8, 12, 8] },
        { "art/elements/platform_ghost", [12, 8, 12, 8] },
        { "art/elements/sign_board", [16, 16, 16, 16] },
        { "art/ui/panel", [40, 40, 40, 40] },
        { "art/ui/hud_plate", [24, 24, 24, 24] },
        { "art/ui/progress_track", [16, 16, 16, 16] },
        { "art/ui/btn_wide", [60, 56, 60, 56] },
        { "art/ui/btn_wide_green", [60, 56, 60, 56] },
        { "art/ui/card_frame", [28, 28, 28, 28] },
    };

    [Theory]
    [MemberData(nameof(SlicedSprites))]
    public void Stretched_sprites_carry_their_nine_slice_border(string path, float[] border)
    {
        var sprite = store.Load<Sprite>(path);

        Assert.Equal(new Vector4(border[0], border[1], border[2], border[3]), sprite.Border);
        // The log has been filling since the constructor ran, so an error from opening the content
        // fails the case even when the border is right.
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Every_sound_row_names_a_clip_that_loads_and_every_key_the_game_asks_for_has_a_row()
    {
        var table = new SoundConfTable();
        table.Load(store.Load<TextAsset>(SoundConfTable.TablePath));
        var rows = table.GetRowList();

        // This checks one direction only: each listed key needs a row, but the table may hold
        // further rows. When code starts to play a new key, add it to SoundKeys or its absence
        // goes unnoticed here.
        Assert.All(SoundKeys, key => Assert.NotNull(table.Find_Key(key)));
        // Ten rows with one key used twice give nine distinct keys and fail. The comparison is
        // ordinal, so keys that differ only in case count as different.
        Assert.Equal(rows.Count, rows.Select(r => r.Key).Distinct(StringComparer.Ordinal).Count());
        Assert.All(rows, row =>
        {
            var clip = store.Load<AudioClip>(row.Sound);
            // The cells are text, and the parsers throw on a blank or malformed one, which fails
            // that row. Numbers are read with the invariant culture, so 0.5 means the same on a
            // machine that writes decimals with a comma.
            var loop = bool.Parse(row.IsLoop);
            var channel = int.Parse(row.Channel, CultureInfo.InvariantCulture);
            var volume = float.Parse(row.Volume, CultureInfo.InvariantCulture);

            Assert.True(float.Parse(row.Delay, CultureInfo.InvariantCulture) >= 0, row.Key);
            // The lower bound rejects a row that is present but silent, such as one with volume 0.
            Assert.InRange(volume, 0.05f, 1f);
            Assert.Equal(1f, float.Parse(row.Pitch, CultureInfo.InvariantCulture));
            // The clip's folder, not the row's key, decides which rules apply, so a sound moved
            // into or out of audio/music must change its channel and format with it.
            if (row.Sound.StartsWith("audio/music/", StringComparison.Ordinal))
            {
                // Music owns channel 1 so the music switch silences it and a new piece replaces the old.
                Assert.Equal((1, "ogg"), (channel, clip.Format));
            }
            else
            {
                // Effects overlap on channel 0 and must end on their own.
                Assert.Equal((0, false, "wav", 22050, 1), (channel, loop, clip.Format, clip.SampleRate, clip.Channels));
                Assert.InRange(clip.Length, 0.02f, 2f);
            }

            // Only music gets here with loop set, because the effects branch has already failed a
            // looping row. Music that plays once, without looping, has no length limit in this
            // test.
            if (loop)
            {
                Assert.InRange(clip.Length, 25f, 45f);
            }
        });
    }

    [Fact]
    public void Each_chapter_plays_its_own_music_loop()
    {
        var table = new SoundConfTable();
        table.Load(store.Load<TextAsset>(SoundConfTable.TablePath));

        // The keys run from Chapter01BGM to Chapter06BGM, and ToList looks them up once, so both
        // assertions below see the same rows in chapter order.
        var rows = Enumerable.Range(1, 6).Select(c => table.Find_Key($"Chapter0{c}BGM")).ToList();

        // A missing row fails here, before IsLoop is parsed, which is what allows the next
        // assertion to treat each row as not null.
        Assert.All(rows, row => Assert.True(row is not null && bool.Parse(row.IsLoop)));
        // Order counts in this comparison, so two chapters with their pieces swapped fail even
        // though all six clips are in use.
        Assert.Equal(["audio/music/chapter01", "audio/music/chapter02", "audio/music/chapter03", "audio/music/chapter04",
            "audio/music/chapter05", "audio/music/chapter06"], rows.Select(r => r!.Sound));
    }
}
