using Railhaul.Engine.Audio;
using Railhaul.Engine.Data;
using Railhaul.Engine.Storage;

namespace Railhaul.Author.Sounds;

/// <summary>
/// <c>sounds [--force]</c>: renders every clip asset under <c>Resources/Sounds</c> from its recipe in
/// <see cref="SoundBank"/> into the WAV file the asset names. A file whose bytes would not change is left alone unless
/// forced. A clip asset without a recipe, a recipe without an asset, or an asset whose music flag disagrees with its
/// recipe is an error and nothing is written.
/// </summary>
public static class SoundCommand
{
    public const string SoundFolder = "Sounds";

    public static int Run(ContentLibrary library, bool force, TextWriter output, TextWriter errors)
    {
        var clips = Clips(library);
        var problems = new List<string>();
        foreach (var (name, clip) in clips)
        {
            if (!SoundBank.Recipes.TryGetValue(name, out var recipe)) problems.Add($"{SoundFolder}/{name}: no recipe makes this clip");
            else if (recipe.IsMusic != clip.music) problems.Add($"{SoundFolder}/{name}: its asset says music={clip.music.ToString().ToLowerInvariant()}, its recipe is {(recipe.IsMusic ? "a music loop" : "an effect")}");
            if (!clip.file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) problems.Add($"{SoundFolder}/{name}: the synthesiser writes WAV files, the asset names '{clip.file}'");
        }
        foreach (var name in SoundBank.Recipes.Keys)
            if (!clips.ContainsKey(name)) problems.Add($"recipe '{name}' has no clip asset {ContentLibrary.ResourcesFolder}/{SoundFolder}/{name}{ContentLibrary.AssetSuffix}");
        if (problems.Count > 0)
        {
            foreach (var p in problems) errors.WriteLine(p);
            return 1;
        }

        int written = 0;
        foreach (var (name, clip) in clips.OrderBy(c => c.Key, StringComparer.Ordinal))
        {
            var synth = SoundBank.Recipes[name].Render();
            var bytes = WavFile.Encode(synth.Samples, Synth.SampleRate);
            var path = Path.Combine(library.Root, clip.file);
            if (!force && File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.WriteAllBytes(path, bytes);
            written++;
            output.WriteLine($"{clip.file}: {synth.Seconds:0.00} s{(synth.Loop ? ", loop" : "")}");
        }
        output.WriteLine(written == 0 ? $"All {clips.Count} sounds are up to date." : $"Wrote {written} of {clips.Count} sounds.");
        return 0;
    }

    /// <summary>The clip assets under <c>Resources/Sounds</c> by asset name. Throws <see cref="DataLoadException"/> when one does not read.</summary>
    public static Dictionary<string, AudioClip> Clips(ContentLibrary library)
    {
        var result = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        var dir = Path.Combine(library.Root, ContentLibrary.ResourcesFolder, SoundFolder);
        if (!Directory.Exists(dir)) return result;
        foreach (var file in Directory.EnumerateFiles(dir, "*" + ContentLibrary.AssetSuffix))
        {
            var name = Path.GetFileName(file)[..^ContentLibrary.AssetSuffix.Length];
            if (library.LoadAsset($"{SoundFolder}/{name}") is AudioClip clip) result[name] = clip;
            else throw new DataLoadException($"{ContentLibrary.ResourcesFolder}/{SoundFolder}/{name}{ContentLibrary.AssetSuffix}", null, null, null, "not an AudioClip");
        }
        return result;
    }
}
