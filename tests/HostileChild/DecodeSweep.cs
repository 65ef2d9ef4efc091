/*
 * Feeds mutated payloads of one sample to the asset decoder and sorts the outcomes into decoded,
 * format error and fault. Run draws the mutations, Decode judges one payload and Use puts the
 * resulting asset on a temporary node for a few frames. One host and canvas serve the whole run,
 * so Use has to remove what it added before the next payload. The other sweeps call Decode and Use
 * directly with a host and canvas of their own.
 */
using Engine.Animation;
using Engine.Assets;
using Engine.Bundles;
using Engine.Hosting;
using Engine.Rendering.Models;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;

namespace HostileChild;

/// <summary>
/// Decodes seeded mutations of a valid payload of one kind and puts each asset that decodes to use for a few
/// frames. A failure must be a format error; any other exception, or a decode that allocates more than a
/// payload of this size could need, is a fault.
/// </summary>
internal static class DecodeSweep
{
    /// <summary>
    /// 256 MB, in bytes.
    /// </summary>
    private const long AllocationLimit = 256L << 20;

    public static int Run(string sampleName, int seed, int count)
    {
        using var host = new HeadlessHost(0.02f);
        var canvas = new Node("canvas");
        canvas.AddComponent<Canvas>();
        var (kind, sample) = Samples.Named(sampleName);
        var failure = Decode(host, canvas, kind, sample);
        // The untouched sample has to decode and run first, since failures of its mutations would
        // otherwise tell nothing. A format error, "", ends the run here too.
        if (failure is not null)
        {
            Console.Error.WriteLine($"the valid {sampleName} sample does not decode: {failure}");
            return 3;
        }
        // One random sequence serves the whole run, so repeating mutation i takes the same seed
        // and all the mutations before it.
        var mutator = new Mutator(seed);
        int faults = 0, formatErrors = 0;
        for (int i = 0; i < count; i++)
        {
            var payload = mutator.Mutate(sample);
            // Goes out before the decode, so the last such line points at the mutation that hung
            // or killed the process.
            Console.Error.WriteLine($"calling mutation {i}");
            failure = Decode(host, canvas, kind, payload);
            if (failure == "") formatErrors++;
            else if (failure is not null)
            {
                faults++;
                Console.WriteLine($"FAULT {sampleName} mutation {i} (seed {seed}): {failure}");
            }
        }
        Console.WriteLine($"{count} mutations, {formatErrors} format errors, {faults} faults");
        return 0;
    }

    /// <summary>Null when it decoded and ran, "" for a format error, else what went wrong.</summary>
    public static string? Decode(HeadlessHost host, Node canvas, BundleAssetKind kind, byte[] payload)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Asset asset;
        try
        {
            // References resolve to the shared picture or raise InvalidDataException, the same
            // type as a format error.
            asset = AssetCodec.Decode(kind, "sample", payload, Samples.Resolve);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException)
        {
            // Refusing a payload does not excuse the memory spent on it: over the limit, a format
            // error becomes a fault.
            return Allocated(before) ?? "";
        }
        catch (Exception e)
        {
            return $"{e.GetType().Name} while decoding: {e.Message}";
        }
        // An asset that cost too much is reported without being used.
        return Allocated(before) ?? Use(host, canvas, asset);
    }

    /// <summary>
    /// The runtime's counter covers managed allocations of this thread and does not fall when
    /// garbage is collected, so the difference is the total asked for, not what is still held. 300
    /// MB gives a message; exactly 256 MB gives null.
    /// </summary>
    private static string? Allocated(long before)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return allocated > AllocationLimit ? $"decoding allocated {allocated >> 20} MB" : null;
    }

    internal static string? Use(HeadlessHost host, Node canvas, Asset asset)
    {
        var holder = new Node("holder", canvas);
        // A component's hook that throws is logged and the frame goes on: for the engine's own that is a fault too.
        string? logged = null;
        // Keeps the first matching message, cut to its first line so that a fault stays on one
        // line of output.
        void Watch(Engine.Logging.LogLevel level, string text)
        {
            if (level == Engine.Logging.LogLevel.Error && text.Contains("Exception")) logged ??= text.Split('\n')[0];
        }
        Engine.Logging.Log.Written += Watch;
        try
        {
            // Asset types without a case, such as textures, add nothing to the holder and just get
            // the frames below.
            switch (asset)
            {
                case NodeTemplate template: template.Instantiate(holder); break;
                case ModelAsset model: model.Instantiate(holder); break;
                case AnimatorController controller: holder.AddComponent<Animator>().runtimeAnimatorController = controller; break;
                case AnimationClip clip: holder.AddComponent<ClipAnimation>().clip = clip; break;
                case Engine.Animation.Skeletons.SkeletonData skeleton: holder.AddComponent<SkeletonGraphic>().skeletonDataAsset = skeleton; break;
                case Sprite sprite: holder.AddComponent<Image>().sprite = sprite; break;
                case Font font:
                    var text = holder.AddComponent<Text>();
                    (text.font, text.text) = (font, "Hostile fonts");
                    break;
                case AudioClip sound:
                    var source = holder.AddComponent<Engine.Audio.AudioSource>();
                    source.clip = sound;
                    source.Play();
                    break;
            }
            // Components do their work in frames, so the log is judged after these and not
            // straight after the switch.
            host.RunFrames(3);
            return logged is null ? null : $"using the {asset.GetType().Name} logged {logged}";
        }
        catch (Exception e)
        {
            return $"{e.GetType().Name} while using the {asset.GetType().Name}: {e.Message}";
        }
        finally
        {
            // The event is static: a handler left behind would go on receiving messages during
            // later payloads. Destroying the holder takes along whatever was instantiated under
            // it.
            Engine.Logging.Log.Written -= Watch;
            EngineObject.DestroyImmediate(holder);
        }
    }
}
