/*
 * Checks the synthesised sounds at three levels: the synthesiser's waveforms and loop wrapping,
 * the finished recipes as encoded WAV data, and the command that writes them to the content
 * folder. Recipes are rendered in memory, encoded and parsed back by ReadWav, so the encoder is
 * tested along with them. The command tests build a temporary content folder with AllSlots, change
 * one thing in it and call Run, then judge the exit code, the messages and the files on disk. One
 * test reads the shipped content instead.
 */
using System.Buffers.Binary;
using System.Text;
using Railhaul.Author.Sounds;
using Railhaul.Engine.Data;
using Vantor_Template;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The sound synthesiser and its authoring command: every recipe gives a well-formed WAV of a fitting length that
/// never clips, loops join without a seam, renders repeat exactly, and the command writes what changed and refuses
/// clip assets and recipes that do not match.
/// </summary>
public sealed class SoundSynthTests : IDisposable
{
    private readonly ContentFolder _content = new();
    private string _root => _content.Root;

    /// <summary>
    /// Runs before each test case, so the game's types are registered before a ContentLibrary is
    /// opened.
    /// </summary>
    public SoundSynthTests() => ContentTypes.Register(typeof(LevelManager).Assembly);

    public void Dispose()
    {
        _content.Dispose();
    }

    /// <summary>
    /// Hands out names and not recipes, so each case is listed by its name and the test looks the
    /// recipe up again. A recipe added to the bank is covered without a change here.
    /// </summary>
    public static TheoryData<string> RecipeNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in SoundBank.Recipes.Keys) data.Add(name);
        return data;
    }

    /// <summary>The header fields and samples of a canonical 16-bit PCM WAV; fails on anything else.</summary>
    private static short[] ReadWav(byte[] bytes, out int sampleRate)
    {
        // The length is checked first so the fixed offsets below cannot run past the end. All
        // numbers in the header are little-endian.
        Assert.True(bytes.Length >= WavFile.HeaderSize, "shorter than a WAV header");
        string Tag(int at) => Encoding.ASCII.GetString(bytes, at, 4);
        int I32(int at) => BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at));
        short I16(int at) => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(at));
        Assert.Equal(("RIFF", "WAVE", "fmt ", "data"), (Tag(0), Tag(8), Tag(12), Tag(36)));
        // The RIFF size leaves out the 8 bytes of its own tag and size field. With 100 samples
        // there are 200 data bytes after a 44-byte header, so the file has 244 bytes and this
        // field holds 236.
        Assert.Equal(bytes.Length - 8, I32(4));
        Assert.Equal(16, I32(16));
        // Format 1 is plain PCM, followed by one channel and 16 bits a sample.
        Assert.Equal((1, 1, 16), ((int)I16(20), (int)I16(22), (int)I16(34)));
        sampleRate = I32(24);
        // One channel of 16 bits makes 2 bytes a frame, so the byte rate is twice the sample rate.
        Assert.Equal((sampleRate * 2, 2), (I32(28), (int)I16(32)));
        int dataBytes = I32(40);
        // The data must run exactly to the end of the file, so a cut-off file or an extra chunk
        // after the samples fails.
        Assert.Equal(bytes.Length - WavFile.HeaderSize, dataBytes);
        var samples = new short[dataBytes / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = I16(WavFile.HeaderSize + i * 2);
        return samples;
    }

    /// <summary>
    /// Root mean square, used as a measure of loudness. The Max keeps an empty span from dividing
    /// by zero, so its result is 0 and not NaN.
    /// </summary>
    private static double Rms(ReadOnlySpan<short> s)
    {
        double sum = 0;
        foreach (var v in s) sum += (double)v * v;
        return Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    [Theory]
    [MemberData(nameof(RecipeNames))]
    public void Every_recipe_renders_a_wav_of_its_kind_that_never_clips(string name)
    {
        var recipe = SoundBank.Recipes[name];
        var samples = ReadWav(WavFile.Encode(recipe.Render().Samples, Synth.SampleRate), out int rate);
        Assert.Equal(Synth.SampleRate, rate);
        double seconds = (double)samples.Length / rate;
        if (recipe.IsMusic) Assert.InRange(seconds, 8.0, 16.0);
        else Assert.InRange(seconds, 0.03, 2.0);

        // Widened to int first, because Math.Abs on a short throws for -32768, which has no
        // positive counterpart in 16 bits.
        int peak = samples.Max(s => Math.Abs((int)s));
        // Full scale means the encoder had to clamp: the recipe clipped.
        Assert.True(peak < 32000, $"{name} reaches {peak} of 32767: it clips");
        // Integer division gives 8191, so together with the check above the peak must lie between
        // 8192 and 31999.
        Assert.True(peak > 32767 / 4, $"{name} peaks at {peak}: too quiet to hear beside the others");

        if (!recipe.IsMusic)
        {
            // A one-shot starts and ends on silence, so it never clicks on or off.
            Assert.True(Math.Abs((int)samples[0]) < 200 && Math.Abs((int)samples[^1]) < 200, $"{name} starts at {samples[0]} and ends at {samples[^1]}");
            return;
        }
        // A loop: the step from its last sample back to its first is no bigger than the steps inside it, and it
        // neither fades out nor starts from silence (the joint would be heard as a gap).
        double stepRms = 0;
        // The typical step between neighbouring samples, as a root mean square. It sets the scale
        // for the loop point: with steps of about 500, a jump of up to 2000 passes.
        for (int i = 1; i < samples.Length; i++) stepRms += Math.Pow(samples[i] - samples[i - 1], 2);
        stepRms = Math.Sqrt(stepRms / (samples.Length - 1));
        int joint = Math.Abs(samples[0] - samples[^1]);
        Assert.True(joint <= 4 * stepRms, $"{name} jumps by {joint} at its loop point; steps inside it are about {stepRms:0}");
        // Half a second of samples at each end is compared with the whole. The length check above
        // guarantees at least 8 seconds of music, so both slices fit.
        double whole = Rms(samples), half = rate / 2;
        double head = Rms(samples.AsSpan(0, (int)half)), tail = Rms(samples.AsSpan(samples.Length - (int)half));
        Assert.True(head > 0.4 * whole && tail > 0.4 * whole, $"{name}: loudness {head:0} at the start and {tail:0} at the end against {whole:0} overall");
    }

    [Theory]
    [InlineData(Synth.Wave.Sine)]
    [InlineData(Synth.Wave.Triangle)]
    [InlineData(Synth.Wave.Square)]
    [InlineData(Synth.Wave.Pulse25)]
    public void Every_waveform_is_centred_on_zero(Synth.Wave wave)
    {
        // 441 Hz is exactly 50 samples a period: a second of it averages to the wave's offset.
        var s = new Synth(1.0);
        // No attack, decay or release and full sustain keep the level constant, so the envelope
        // cannot tilt the average.
        s.Tone(0, 1.0, 441, 441, 1f, wave, Envelope.Adsr(0, 0, 1, 0));
        double mean = s.Samples.Average(), peak = s.Samples.Max(Math.Abs);
        // Measured against the peak, so the limit does not depend on how loud the wave is. A pulse
        // that is high for a quarter of its period, swinging between 1 and -1, would average -0.5
        // and fail by far.
        Assert.True(Math.Abs(mean) < 0.005 * peak, $"{wave} is offset by {mean / peak:P1} of its peak: each note would thump");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_note_past_the_end_of_a_loop_rings_on_at_its_start_and_is_cut_off_a_one_shot(bool loop)
    {
        // The note runs from 0.9 s to 1.1 s in a one-second buffer, so its last tenth lies past
        // the end. In a loop that tenth must turn up between 0 and 0.1 s, where nothing else is
        // played.
        var s = new Synth(1.0, loop);
        s.Tone(0.9, 0.2, 440, 440, 1f, Synth.Wave.Sine, Envelope.Adsr(0, 0, 1, 0));
        // A tenth of a second of samples at 2 bytes each, taken from just after the header; Chunk
        // pairs the bytes up again into 16-bit samples.
        double head = Rms(WavFile.Encode(s.Samples, Synth.SampleRate).AsSpan(WavFile.HeaderSize, Synth.SampleRate / 10 * 2).ToArray()
            .Chunk(2).Select(b => BinaryPrimitives.ReadInt16LittleEndian(b)).ToArray());
        // A full-scale sine has an RMS of about 23170, so 10000 can only come from the note
        // itself. For a one-shot the stretch must be exact silence.
        if (loop) Assert.True(head > 10000, $"the note's last tenth of a second is missing from the loop's start (rms {head:0})");
        else Assert.Equal(0, head);
    }

    [Fact]
    public void Rendering_is_deterministic_and_every_clip_sounds_different()
    {
        var seen = new Dictionary<string, string>();
        foreach (var (name, recipe) in SoundBank.Recipes)
        {
            // Rendered twice from scratch, so any randomness without a fixed seed would show as a
            // difference in the bytes.
            var first = WavFile.Encode(recipe.Render().Samples, Synth.SampleRate);
            var second = WavFile.Encode(recipe.Render().Samples, Synth.SampleRate);
            Assert.True(first.AsSpan().SequenceEqual(second), $"{name} renders differently each time");
            var hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(first));
            // Looks the hash up among the recipes already seen, so a match names the earlier twin
            // in the message.
            Assert.False(seen.TryGetValue(hash, out var twin), $"{name} is the same sound as {twin}");
            seen[hash] = name;
        }
    }

    [Fact]
    public void The_shipped_clips_are_synthesised_wavs_one_per_recipe()
    {
        var library = ContentLibrary.Open(GameSession.DefaultContentDirectory);
        var clips = SoundCommand.Clips(library);
        // Both sides are sorted, so only the names count: a recipe without a clip fails as surely
        // as a clip without a recipe.
        Assert.Equal(SoundBank.Recipes.Keys.Order(), clips.Keys.Order());
        var files = new HashSet<string>();
        foreach (var (name, clip) in clips)
        {
            Assert.Equal(SoundBank.Recipes[name].IsMusic, clip.music);
            var bytes = File.ReadAllBytes(Path.Combine(library.Root, clip.file));
            var samples = ReadWav(bytes, out _);
            // The slots began as copies of one click: each file now holds its own sound.
            Assert.True(files.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes))), $"{clip.file} is a copy of another clip");
            // Music has to be longer than 8 seconds and an effect must not be, which catches a
            // file stored under the wrong kind of clip.
            Assert.Equal(SoundBank.Recipes[name].IsMusic, samples.Length > 8 * Synth.SampleRate);
        }
    }

    private void Write(string file, string text) => _content.Write(file, text);

    /// <summary>
    /// Writes only the asset that names a WAV file, not the WAV itself; producing that is the
    /// command's job.
    /// </summary>
    private void Clip(string name, string file, bool music = false) =>
        Write($"Resources/Sounds/{name}.asset.json", $$"""{ "type": "AudioClip", "fields": { "file": "{{file}}", "music": {{(music ? "true" : "false")}} } }""");

    private (int Exit, string Output, string Errors) Run(bool force)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // The library is opened afresh on each run, so it reads the assets as the test has just
        // left them.
        int exit = SoundCommand.Run(ContentLibrary.Open(_root), force, output, errors);
        return (exit, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// One matching slot for each recipe, the state in which the command has nothing to refuse. The
    /// file name is the recipe's in lower case with hyphens: "Music Play" becomes
    /// sounds/music-play.wav.
    /// </summary>
    private void AllSlots()
    {
        Write("build.json", """{ "scenes": [] }""");
        foreach (var (name, recipe) in SoundBank.Recipes)
            Clip(name, $"sounds/{name.ToLowerInvariant().Replace(' ', '-')}.wav", recipe.IsMusic);
    }

    [Fact]
    public void The_command_writes_every_slot_then_only_what_changed_or_everything_when_forced()
    {
        AllSlots();
        int slots = SoundBank.Recipes.Count;
        var first = Run(force: false);
        Assert.True(first.Exit == 0, first.Errors);
        Assert.Contains($"Wrote {slots} of {slots} sounds.", first.Output);
        var click = Path.Combine(_root, "sounds/click.wav");
        ReadWav(File.ReadAllBytes(click), out _);

        // Nothing has changed since the first run, so without force no file may be written again.
        var again = Run(force: false);
        Assert.Contains($"All {slots} sounds are up to date.", again.Output);

        // A file edited by hand (or a stale copy) is written again; the others are left alone.
        File.WriteAllBytes(click, new byte[] { 1, 2, 3 });
        var repaired = Run(force: false);
        Assert.Contains($"Wrote 1 of {slots} sounds.", repaired.Output);
        Assert.Contains("sounds/click.wav", repaired.Output);

        Assert.Contains($"Wrote {slots} of {slots} sounds.", Run(force: true).Output);
    }

    /// <summary>
    /// A slot reads "name|file|music", and writing it replaces the good asset of that name or adds
    /// a new one. A leading "-" deletes the named asset instead, as "-Tick" does.
    /// </summary>
    public static TheoryData<string, string, string> BadSlots() => new()
    {
        // What goes wrong, the clip asset written over a good slot (or added), the message expected.
        { "no recipe", "Whistle|sounds/whistle.wav|false", "Sounds/Whistle: no recipe makes this clip" },
        { "an effect marked as music", "Click|sounds/click.wav|true", "Sounds/Click: its asset says music=true, its recipe is an effect" },
        { "music marked as an effect", "Music Play|sounds/music-play.wav|false", "Sounds/Music Play: its asset says music=false, its recipe is a music loop" },
        { "not a WAV file", "Coin|sounds/coin.ogg|false", "the synthesiser writes WAV files, the asset names 'sounds/coin.ogg'" },
        { "a recipe without its slot", "-Tick", "recipe 'Tick' has no clip asset Resources/Sounds/Tick.asset.json" },
    };

    [Theory]
    [MemberData(nameof(BadSlots))]
    public void The_command_refuses_slots_and_recipes_that_do_not_match_and_writes_nothing(string what, string slot, string message)
    {
        // Starts from a full, valid set, so the one change made next is the only thing the command
        // can object to.
        AllSlots();
        if (slot.StartsWith('-')) File.Delete(Path.Combine(_root, $"Resources/Sounds/{slot[1..]}.asset.json"));
        else
        {
            var parts = slot.Split('|');
            Clip(parts[0], parts[1], bool.Parse(parts[2]));
        }
        var (exit, _, errors) = Run(force: true);
        Assert.True(exit == 1, what);
        Assert.Contains(message, errors);
        // AllSlots creates the assets and build.json but no sounds folder, so only the command
        // could have made it. Its absence shows that not even the valid slots were written before
        // the refusal.
        Assert.False(Directory.Exists(Path.Combine(_root, "sounds")), $"{what}: files were written");
    }
}
