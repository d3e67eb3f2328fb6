/*
 * Renders the registry's sprites and sounds to bytes and writes them under the output folder,
 * recording a GeneratedFile for each. WriteAll sends the PNGs, sidecars and WAVs through Write,
 * which compares with the disk first, while CollectExisting builds the same kind of list from the
 * disk without rendering. Both append to the one list behind Files, so calling both on one
 * instance lists the files twice.
 */
using System.Text;
using Stackfort.AssetGen.Audio;

namespace Stackfort.AssetGen.Core;

/// <summary>Renders every registered asset into the output folder. Files whose bytes are unchanged are left untouched.</summary>
public sealed class AssetWriter
{
    private readonly string outputDirectory;
    private readonly List<GeneratedFile> files = [];

    public AssetWriter(string outputDirectory)
    {
        this.outputDirectory = Path.GetFullPath(outputDirectory);
    }

    public IReadOnlyList<GeneratedFile> Files => files;

    public void WriteAll(AssetRegistry registry)
    {
        foreach (var sprite in registry.Sprites)
        {
            WriteSprite(sprite);
        }

        foreach (var sound in registry.Sounds)
        {
            WriteSound(sound);
        }
    }

    /// <summary>Lists the files the registry would write, as they are on disk now, without writing anything.</summary>
    public void CollectExisting(AssetRegistry registry)
    {
        // Follows the same order and the same sidecar rule as WriteAll; a new kind of output has
        // to be added in both places.
        foreach (var sprite in registry.Sprites)
        {
            Collect(sprite.ResourcePath + ".png");
            if (sprite.NeedsSidecar)
            {
                Collect(sprite.ResourcePath + SidecarFormat.Extension);
            }
        }

        foreach (var sound in registry.Sounds)
        {
            Collect(sound.ResourcePath + ".wav");
        }
    }

    private void Collect(string relativePath)
    {
        var path = FullPath(relativePath);
        // A missing file is listed with 0 bytes instead of being left out, and Changed is false
        // because nothing was written.
        files.Add(new GeneratedFile(relativePath, File.Exists(path) ? new FileInfo(path).Length : 0, false));
    }

    private void WriteSprite(SpriteDefinition sprite)
    {
        Write(sprite.ResourcePath + ".png", SpriteRasterizer.RenderPng(sprite));

        var sidecar = sprite.ResourcePath + SidecarFormat.Extension;
        if (sprite.NeedsSidecar)
        {
            Write(sidecar, Encoding.UTF8.GetBytes(SidecarFormat.Text(sprite)));
        }
        else
        {
            // A sprite that went back to the defaults must not keep a stale sidecar.
            var stale = FullPath(sidecar);
            if (File.Exists(stale))
            {
                File.Delete(stale);
            }
        }
    }

    private void WriteSound(SoundDefinition sound)
    {
        // Mastering runs on the rendered buffer before it is reduced to 16-bit samples.
        var buffer = sound.Render().Master();
        Write(sound.ResourcePath + ".wav", WavEncoder.Encode(buffer.ToPcm16()));
    }

    private void Write(string relativePath, byte[] bytes)
    {
        var path = FullPath(relativePath);
        // Resource paths contain subfolders, which may not exist on a first run.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The whole content is compared, so an identical file keeps its timestamp. The existence
        // test comes first because reading a missing file would throw.
        bool changed = !File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
        if (changed)
        {
            File.WriteAllBytes(path, bytes);
        }

        files.Add(new GeneratedFile(relativePath, bytes.LongLength, changed));
    }

    private string FullPath(string relativePath) =>
        Path.Combine(outputDirectory, relativePath.Replace('/', Path.DirectorySeparatorChar));
}
