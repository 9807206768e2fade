/*
 * Exercises the content store from file to finished asset: how a path without its extension finds
 * a file, how each kind decodes its bytes, and how failures are reported. A test writes files into
 * its own temporary folder, loads them through content.Store and compares the result. Load throws
 * a ContentException on failure, while TryLoad returns false and logs an error when a file was
 * there but could not be used. The two helpers at the end build damaged input for the BrokenFiles
 * table.
 */
using System.Numerics;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Tests.Content;

public sealed class ContentStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's files
    /// or store.
    /// </summary>
    private readonly ContentFolder content = new();

    public void Dispose() => content.Dispose();

    [Theory]
    [InlineData("datasheet/heros_conf.csv", "datasheet/heros_conf")]
    [InlineData("notes.txt", "notes")]
    [InlineData("config/remote.json", "config/remote")]
    [InlineData("packs/game.bytes", "packs/game")]
    [InlineData("misc/readme.md", "misc/readme")]
    public void Text_is_found_by_resource_path_whatever_its_extension(string file, string path)
    {
        // The Chinese characters take several bytes each in UTF-8, so a wrong decoding would show
        // in the text.
        content.Write(file, "id,name\n1,蓝鸟");

        var text = content.Store.Load<TextAsset>(path);

        Assert.Equal("id,name\n1,蓝鸟", text.Text);
        Assert.Equal(path, text.Path);
        Assert.True(content.Store.Exists<TextAsset>(path));
    }

    [Fact]
    public void Text_prefers_the_listed_extensions_and_ignores_files_claimed_by_other_kinds()
    {
        // Four files compete for the path a/table. The csv wins over the json and over the
        // unlisted zz; the png belongs to the image kinds and takes no part.
        content.Write("a/table.png", TestFiles.SolidPng(1, 1, 0, 0, 0))
            .Write("a/table.zz", "other")
            .Write("a/table.json", "json")
            .Write("a/table.csv", "csv")
            .Write("b/sound.wav", TestFiles.Wav(1, 8000, 16, false, 8));

        Assert.Equal("csv", content.Store.Load<TextAsset>("a/table").Text);
        // The only file at this path ends in wav, which the audio kind claims, so text does not
        // fall back to it.
        Assert.False(content.Store.Exists<TextAsset>("b/sound"));
    }

    // Each file alone, and the kinds that see something at its path: the endings of every kind
    // decide, so a shader's second stage or a sound is never read as text, while a template is.
    [Theory]
    [InlineData("x.png", new[] { "Texture", "Sprite" })]
    [InlineData("x.vert", new string[0])]
    [InlineData("x.frag", new[] { "Shader" })]
    [InlineData("x.ogg", new[] { "AudioClip" })]
    [InlineData("x.otf", new[] { "FontAsset" })]
    [InlineData("x.json", new[] { "TextAsset", "ObjectTemplate", "SceneObject" })]
    [InlineData("x.anim.json", new[] { "AnimationClip" })]
    [InlineData("x.controller.json", new[] { "AnimatorController" })]
    [InlineData("x.mat.json", new[] { "Material" })]
    [InlineData("x.yaml", new[] { "TextAsset" })]
    public void A_file_is_seen_by_the_kinds_whose_endings_it_has(string file, string[] kinds)
    {
        // The body is {} even for the png and the font, so the answer can come only from the
        // file's name and not from its content.
        content.Write(file, "{}");

        // Both sides are sorted by name, so the order in which AssetKinds lists its kinds does not
        // matter.
        var seen = AssetKinds.All.Where(k => content.Store.Exists(k.Type, "x")).Select(k => k.Type.Name).Order();

        Assert.Equal(kinds.Order(), seen);
    }

    [Fact]
    public void Texture_decodes_to_rgba_with_the_top_row_first()
    {
        // Three pixels by two rows at four bytes each gives 24 bytes. The lower row has partial
        // alpha, so multiplying colour by alpha would be caught: 10 at alpha 40 would fall to
        // about 2.
        byte[] pixels =
        [
            255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255,
            10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120,
        ];
        content.Write("art/strip.png", TestFiles.Png(3, 2, pixels));

        var texture = content.Store.Load<Texture>("art/strip");

        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(pixels, texture.Pixels);
    }

    [Fact]
    public void Loads_are_cached_per_kind_and_path()
    {
        content.Write("art/dot.png", TestFiles.SolidPng(2, 2, 1, 2, 3));

        var first = content.Store.Load<Texture>("art/dot");

        Assert.Same(first, content.Store.Load<Texture>("art/dot"));
        // The sprite is a separate asset under the same path, yet it shares the texture that is
        // already loaded, so the image is not held twice.
        Assert.Same(first, content.Store.Load<Sprite>("art/dot").Texture);
        Assert.Same(content.Store.Load<Sprite>("art/dot"), content.Store.Load<Sprite>("art/dot"));
    }

    [Fact]
    public void A_whole_png_is_a_sprite_with_its_sidecar_pivot_and_border()
    {
        // The border values 2 and 3 differ, so a swap of the second and fourth entries would show.
        // The plain image has no sidecar and takes the defaults: a pivot of 0.5, 0.5 and no
        // border.
        content.Write("ui/panel.png", TestFiles.SolidPng(16, 8, 9, 9, 9))
            .Write("ui/panel.sprite.json", """{ "pivot": [0.5, 0], "border": [4, 2, 4, 3] }""")
            .Write("ui/plain.png", TestFiles.SolidPng(4, 4, 9, 9, 9));

        var panel = content.Store.Load<Sprite>("ui/panel");
        var plain = content.Store.Load<Sprite>("ui/plain");

        Assert.Equal(new PixelRect(0, 0, 16, 8), panel.Rect);
        Assert.Equal(new Vector2(0.5f, 0), panel.Pivot);
        Assert.Equal(new Vector4(4, 2, 4, 3), panel.Border);
        Assert.Equal(new Vector2(0.5f, 0.5f), plain.Pivot);
        Assert.Equal(Vector4.Zero, plain.Border);
        // A missing sidecar is normal and must not be logged.
        Assert.Empty(content.Problems);
    }

    [Fact]
    public void Atlas_sprites_are_named_rectangles_of_one_texture()
    {
        content.Write("ui/atlas.png", TestFiles.SolidPng(64, 32, 0, 0, 0))
            .Write("ui/atlas.atlas.json", """
                {
                  "sprites": {
                    "button": { "rect": [0, 0, 32, 16], "border": [6, 6, 6, 6] },
                    "coin": { "rect": [40, 8, 24, 24], "pivot": [0.5, 0.25] }
                  }
                }
                """);

        var button = content.Store.Load<Sprite>("ui/atlas#button");
        // The part after # picks a named entry of the atlas file. This one reaches exactly to the
        // image's edges, 40 + 24 = 64 and 8 + 24 = 32, which still counts as inside.
        var coin = content.Store.Load<Sprite>("ui/atlas#coin");

        Assert.Equal(new PixelRect(0, 0, 32, 16), button.Rect);
        Assert.Equal(new Vector4(6, 6, 6, 6), button.Border);
        Assert.Equal(new PixelRect(40, 8, 24, 24), coin.Rect);
        Assert.Equal(new Vector2(0.5f, 0.25f), coin.Pivot);
        // Both sprites refer to one texture instance, so an atlas costs one image however many
        // sprites are cut from it.
        Assert.Same(button.Texture, coin.Texture);
        Assert.Equal("ui/atlas#coin", coin.Path);
    }

    [Theory]
    [InlineData(1, 44100, 16, false, false, 22050)]
    [InlineData(2, 48000, 16, false, false, 96000)]
    [InlineData(2, 22050, 32, true, false, 11025)]
    [InlineData(1, 8000, 8, false, false, 4000)]
    [InlineData(2, 44100, 24, false, true, 44100)]
    [InlineData(1, 16000, 32, true, true, 8000)]
    public void Wav_length_comes_from_the_header(int channels, int rate, int bits, bool isFloat, bool extensible, int frames)
    {
        // The rows vary channels, sample width, float samples and the extensible header form.
        // Length is frames over rate whatever the sample size: 96000 frames at 48000 Hz last 2
        // seconds.
        content.Write("sfx/clip.wav", TestFiles.Wav(channels, rate, bits, isFloat, frames, extensible));

        var clip = content.Store.Load<AudioClip>("sfx/clip");

        Assert.Equal("wav", clip.Format);
        Assert.Equal((channels, rate, (long)frames), (clip.Channels, clip.SampleRate, clip.SampleFrames));
        Assert.Equal((float)frames / rate, clip.Length, 5);
    }

    [Fact]
    public void A_wav_cut_short_holds_the_frames_that_are_there()
    {
        var wav = TestFiles.Wav(2, 8000, 16, false, 100);
        // Stereo 16-bit sound takes 4 bytes a frame, so 100 frames are 400 bytes. Cutting 41
        // leaves 359, and 359 / 4 rounds down to 89 whole frames.
        content.Write("sfx/cut.wav", wav[..^41]);

        Assert.Equal(89, content.Store.Load<AudioClip>("sfx/cut").SampleFrames);
    }

    [Fact]
    public void Ogg_length_comes_from_the_vorbis_stream()
    {
        // Made with oggenc from 2000 frames of a 8000 Hz mono tone.
        content.CopyFixture("tone.ogg", "music/tone.ogg");

        var clip = content.Store.Load<AudioClip>("music/tone");

        Assert.Equal(("ogg", 1, 8000), (clip.Format, clip.Channels, clip.SampleRate));
        Assert.Equal(2000, clip.SampleFrames);
        // 2000 frames at 8000 a second last a quarter of a second.
        Assert.Equal(0.25f, clip.Length, 3);
    }

    [Fact]
    public void Shader_has_its_fragment_stage_and_an_optional_vertex_stage()
    {
        const string Frag = "#version 330\nout vec4 c; void main() { c = vec4(1); }";
        const string Vert = "#version 330\nvoid main() { gl_Position = vec4(0); }";
        // The fragment file alone makes a shader, as flat shows. The vertex file is an extra found
        // by the same path, and its absence gives a null VertexSource, not an error.
        content.Write("shaders/fog.frag", Frag).Write("shaders/fog.vert", Vert).Write("shaders/flat.frag", Frag);

        var fog = content.Store.Load<Shader>("shaders/fog");
        var flat = content.Store.Load<Shader>("shaders/flat");

        Assert.Equal((Frag, Vert), (fog.FragmentSource, fog.VertexSource));
        Assert.Null(flat.VertexSource);
    }

    [Fact]
    public void Material_carries_its_shader_and_named_inputs()
    {
        // The shader and the texture are given as resource paths and resolved through the same
        // store, which is why the asserts can expect the very instances that Load returns.
        content.Write("shaders/fog.frag", "#version 330\nvoid main() {}")
            .Write("art/noise.png", TestFiles.SolidPng(2, 2, 5, 5, 5))
            .Write("materials/fog.mat.json", """
                {
                  "shader": "shaders/fog",
                  "floats": { "density": 0.75, "height": 120 },
                  "colors": { "tint": "#3366CC80" },
                  "textures": { "noise": "art/noise", "mask": null }
                }
                """);

        var material = content.Store.Load<Material>("materials/fog");

        Assert.Same(content.Store.Load<Shader>("shaders/fog"), material.Shader);
        Assert.Equal(0.75f, material.GetFloat("density"));
        Assert.Equal(120f, material.GetFloat("height"));
        Assert.Equal("#3366CC80", material.Colors["tint"].ToHex());
        Assert.Same(content.Store.Load<Texture>("art/noise"), material.Textures["noise"]);
        // An explicit null is a valid texture input and logs nothing, unlike a path that cannot be
        // loaded.
        Assert.Null(material.Textures["mask"]);
        Assert.Empty(content.Problems);
    }

    [Fact]
    public void Material_inputs_of_the_wrong_shape_are_logged_and_left_out()
    {
        // Three inputs are wrong here: a text where a number belongs, a colour that is no hex
        // code, and a texture path with no file. The height is good and must survive.
        content.Write("shaders/fog.frag", "#version 330\nvoid main() {}")
            .Write("materials/odd.mat.json", """
                {
                  "shader": "shaders/fog",
                  "floats": { "density": "thick", "height": 2 },
                  "colors": { "tint": "blue" },
                  "textures": { "noise": "art/missing" }
                }
                """);

        var material = content.Store.Load<Material>("materials/odd");

        // A bad float or colour is left out, while a texture that cannot be loaded reads as null.
        // The material itself still loads.
        Assert.Equal(["height"], material.Floats.Keys);
        Assert.Empty(material.Colors);
        Assert.Null(material.Textures["noise"]);
        var problems = content.Problems.Select(p => p.Message).ToList();
        // One entry for each wrong input, so none is reported twice or hides another.
        Assert.Equal(3, problems.Count);
        Assert.Contains(problems, m => m.Contains("'density'") && m.Contains("\"thick\""));
        Assert.Contains(problems, m => m.Contains("'tint'") && m.Contains("\"blue\""));
        Assert.Contains(problems, m => m.Contains("art/missing"));
    }

    [Theory]
    [InlineData("fonts/ui.ttf", new byte[] { 0, 1, 0, 0, 9, 9 })]
    [InlineData("fonts/ui.otf", new byte[] { (byte)'O', (byte)'T', (byte)'T', (byte)'O', 9 })]
    public void Font_keeps_the_file_bytes(string file, byte[] bytes)
    {
        // Only the opening signature is real, 0 1 0 0 for TrueType or OTTO for OpenType; the bytes
        // after it are filler. Loading therefore does not depend on the font's tables being
        // readable.
        content.Write(file, bytes);

        Assert.Equal(bytes, content.Store.Load<FontAsset>("fonts/ui").Data);
    }

    /// <summary>
    /// Each row gives the file to write, its bytes, the kind and path to load, and a fragment the
    /// message must hold. The png cut at 40 bytes keeps its 8-byte signature and 25-byte header
    /// chunk, so it fails in decoding and not as "not a PNG".
    /// </summary>
    public static TheoryData<string, byte[], Type, string, string> BrokenFiles => new()
    {
        { "art/bad.png", "not a png"u8.ToArray(), typeof(Texture), "art/bad", "not a PNG" },
        { "art/cut.png", TestFiles.SolidPng(4, 4, 1, 1, 1)[..40], typeof(Texture), "art/cut", "cannot be decoded" },
        { "sfx/bad.wav", "RIFF\0\0\0\0WAVEdata"u8.ToArray(), typeof(AudioClip), "sfx/bad", "no format chunk" },
        { "sfx/adpcm.wav", AdpcmWav(), typeof(AudioClip), "sfx/adpcm", "not PCM or float" },
        { "sfx/early.wav", "RIFF\0\0\0\0WAVEdata\0\0\0\0fmt "u8.ToArray(), typeof(AudioClip), "sfx/early", "before the format chunk" },
        { "sfx/bad.ogg", "OggS and then nothing"u8.ToArray(), typeof(AudioClip), "sfx/bad", "Vorbis" },
        { "shaders/bad.frag", "void main() {}"u8.ToArray(), typeof(Shader), "shaders/bad", "#version" },
        { "materials/bad.mat.json", "{ \"shader\": \"shaders/none\" }"u8.ToArray(), typeof(Material), "materials/bad", "shaders/none" },
        { "materials/json.mat.json", "{ shader: "u8.ToArray(), typeof(Material), "materials/json", "not valid JSON" },
        { "fonts/bad.ttf", "hello"u8.ToArray(), typeof(FontAsset), "fonts/bad", "not a TrueType" },
        { "ui/atlas.png", TestFiles.SolidPng(8, 8, 0, 0, 0), typeof(Sprite), "ui/atlas#missing", "no sprite 'missing'" },
        { "prefabs/bad.json", "[1, 2]"u8.ToArray(), typeof(SceneObject), "prefabs/bad", "not a JSON object" },

        // A string that is not UTF-8 parses as JSON and only fails once it is read.
        { "prefabs/name.json", BadUtf8InString("{ \"kind\": \"object\", \"name\": \"", "\" }"), typeof(SceneObject), "prefabs/name", "not UTF-8" },
        { "materials/name.mat.json", BadUtf8InString("{ \"shader\": \"shaders/", "\" }"), typeof(Material), "materials/name", "not UTF-8" },
        { "anims/name.anim.json", BadUtf8InString("{ \"length\": 1, \"curves\": [ { \"path\": \"", "\" } ] }"), typeof(Skyhop.Engine.Animation.AnimationClip), "anims/name", "not UTF-8" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_files_are_logged_by_TryLoad_and_thrown_by_Load(string file, byte[] bytes, Type kind, string path, string reason)
    {
        // The atlas file is written for every row but serves only ui/atlas#missing, whose atlas
        // must exist and lack that sprite.
        content.Write(file, bytes).Write("ui/atlas.atlas.json", """{ "sprites": { "other": { "rect": [0, 0, 8, 8] } } }""");

        Assert.False(content.Store.TryLoad(kind, path, out var asset));
        Assert.Null(asset);
        // Read before Load is called below, so the single entry is the one that TryLoad wrote.
        var problem = content.SingleProblem();
        Assert.Equal(LogLevel.Error, problem.Level);
        Assert.Contains(path, problem.Message);
        Assert.Contains(reason, problem.Message);

        // The failed attempt leaves nothing usable behind: the second one fails again for the same
        // reason, now as an exception.
        var thrown = Assert.Throws<ContentException>(() => content.Store.Load(kind, path));
        Assert.Contains(reason, thrown.Message);
    }

    [Fact]
    public void Atlas_rectangles_outside_the_image_are_refused()
    {
        // The image is 8 wide and the rectangle ends at 4 + 8 = 12.
        content.Write("ui/atlas.png", TestFiles.SolidPng(8, 8, 0, 0, 0))
            .Write("ui/atlas.atlas.json", """{ "sprites": { "wide": { "rect": [4, 0, 8, 8] } } }""");

        var thrown = Assert.Throws<ContentException>(() => content.Store.Load<Sprite>("ui/atlas#wide"));

        Assert.Contains("not inside the 8x8 image", thrown.Message);
    }

    [Theory]
    [InlineData("nothing/here")]
    [InlineData("")]
    [InlineData("../outside")]
    [InlineData("/rooted")]
    [InlineData("a//b")]
    [InlineData("a\\b")]
    public void Absent_or_impossible_paths_say_no_without_noise(string path)
    {
        // A parent step, a leading slash, a doubled slash or a backslash is answered like a
        // missing file: a plain no, with nothing logged. Only Load treats it as an error, since it
        // has no other way to say that there is no asset.
        Assert.False(content.Store.Exists<TextAsset>(path));
        Assert.False(content.Store.TryLoad<TextAsset>(path, out _));
        Assert.Empty(content.Problems);
        Assert.Throws<ContentException>(() => content.Store.Load<TextAsset>(path));
    }

    [Fact]
    public void Resources_load_through_the_current_world()
    {
        content.Write("datasheet/stages_conf.csv", "StageID");
        // Resources is static and goes through the current world, so this call must come before
        // the loads below.
        content.World.MakeCurrent();

        Assert.Equal("StageID", Resources.Load<TextAsset>("datasheet/stages_conf")?.Text);
        // Unlike the store's Load, this returns null for a missing asset.
        Assert.Null(Resources.Load<TextAsset>("datasheet/none"));
        Assert.Same(content.Store, content.World.Registry.Find<ContentStore>());
    }

    /// <summary>
    /// Puts three bytes between the two texts that are not valid UTF-8: 0xC3 opens a two-byte
    /// character, 0x28 cannot be its second byte, and 0xFF never occurs. The JSON around them stays
    /// well formed, so the failure comes from reading the string.
    /// </summary>
    private static byte[] BadUtf8InString(string before, string after) =>
        [.. System.Text.Encoding.UTF8.GetBytes(before), 0xC3, 0x28, 0xFF, .. System.Text.Encoding.UTF8.GetBytes(after)];

    private static byte[] AdpcmWav()
    {
        var wav = TestFiles.Wav(1, 8000, 16, false, 4);
        // In this header layout byte 20 is the low byte of the format tag, where 2 means ADPCM.
        // The rest of the file stays as it was for PCM, so only the tag can be the reason for
        // refusal.
        wav[20] = 2;
        return wav;
    }
}
