/*
 * Checks how sound clips get their lengths, how a folder of them is looked up by name, and how
 * audio sources and voices start, end and share the device notice. SoundFiles writes minimal WAV
 * and Ogg files into a temporary folder, and the clip tests read them back through AudioClip and
 * AudioClipLibrary. The source tests build a host on a headless backend and advance it frame by
 * frame, so playing time follows the frames run. Both test classes clear the shared Log during
 * setup, since several tests count or search its entries.
 */
using System.Buffers.Binary;
using System.Text;
using CardBattler.Engine.Audio;
using CardBattler.Engine.Backends.Headless;
using CardBattler.Engine.Backends.Raylib;

namespace CardBattler.Engine.Tests.Audio;

/// <summary>Small sound files written for a test, in a folder of their own.</summary>
sealed class SoundFiles : IDisposable
{
    readonly TempDataFolder folder = new();

    public string Folder => folder.Path;

    public string Path(string file) => folder.File(file);

    /// <summary>A PCM WAV of silence; an odd-sized chunk before the data tests the chunk walk.</summary>
    public string Wav(string file, int sampleRate, short channels, short bits, int frames, bool extraChunk = false)
    {
        // Bytes per frame over all channels: 2 channels of 16 bits give 4, so 11025 frames make
        // 44100 bytes of data.
        int block = channels * bits / 8;
        int data = frames * block;
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            // Holds the place of the RIFF size, which is filled in once the whole length is known.
            w.Write(0);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write(channels);
            w.Write(sampleRate);
            w.Write(sampleRate * block);
            w.Write((short)block);
            w.Write(bits);
            if (extraChunk)
            {
                w.Write("LIST"u8);
                // The stated size leaves out the pad byte. A reader that steps on by 3 instead of
                // 4 lands on the pad and misses the data chunk.
                w.Write(3);
                w.Write(new byte[] { 1, 2, 3, 0 });   // 3 bytes and the pad byte
            }
            w.Write("data"u8);
            w.Write(data);
            w.Write(new byte[data]);
        }
        var bytes = ms.ToArray();
        // The RIFF size counts what follows its own field, hence the total less the first 8 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        var path = Path(file);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>The two pages the length estimate reads: the Vorbis identification header and a last page.</summary>
    public string Ogg(string file, uint sampleRate, long lastGranule)
    {
        // Bytes 7 to 10 stay zero as the Vorbis version; the channel count follows at 11 and the
        // sample rate at 12.
        var ident = new byte[30];
        ident[0] = 1;
        "vorbis"u8.CopyTo(ident.AsSpan(1));
        ident[11] = 2;
        BinaryPrimitives.WriteUInt32LittleEndian(ident.AsSpan(12), sampleRate);
        using var ms = new MemoryStream();
        Page(ms, 0, 0, ident);
        // A middle page with a small granule: an estimate taken from it would give about 0.09 s at
        // 44100 Hz, so only the last page leads to the expected length.
        Page(ms, 4096, 1, new byte[200]);
        Page(ms, lastGranule, 2, new byte[100]);
        var path = Path(file);
        File.WriteAllBytes(path, ms.ToArray());
        return path;
    }

    /// <summary>
    /// Writes a 27-byte Ogg page header, a segment table of one entry, then the body. One entry
    /// holds a whole packet only below 255 bytes, so keep bodies shorter than that. The checksum
    /// field stays zero.
    /// </summary>
    static void Page(Stream s, long granule, int sequence, byte[] body)
    {
        var head = new byte[28];
        "OggS"u8.CopyTo(head);
        BinaryPrimitives.WriteInt64LittleEndian(head.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(head.AsSpan(14), 0x1234);
        BinaryPrimitives.WriteUInt32LittleEndian(head.AsSpan(18), (uint)sequence);
        head[26] = 1;
        head[27] = (byte)body.Length;
        s.Write(head);
        s.Write(body);
    }

    public void Dispose() => folder.Dispose();
}

public class AudioClipTests : IDisposable
{
    readonly SoundFiles files = new();

    public AudioClipTests() => Log.Clear();

    public void Dispose() => files.Dispose();

    /// <summary>
    /// Seconds are frames over rate, whatever the channels and bits: 11025 / 22050 = 0.5. The last
    /// row has an empty data chunk and must give 0.
    /// </summary>
    [Theory]
    [InlineData(44100, 1, 16, 44100, false, 1.0f)]
    [InlineData(22050, 2, 16, 11025, true, 0.5f)]
    [InlineData(8000, 1, 8, 2000, false, 0.25f)]
    [InlineData(48000, 2, 16, 0, false, 0f)]
    public void WavLengthComesFromTheHeader(int rate, short channels, short bits, int frames, bool extraChunk, float seconds)
    {
        var clip = AudioClip.FromFile(files.Wav("Hit.wav", rate, channels, bits, frames, extraChunk));
        Assert.Equal("Hit", clip.Name);
        Assert.Equal(seconds, clip.Length, 4);
    }

    [Fact]
    public void OggLengthIsEstimatedFromTheLastPage()
    {
        // Evaluated from the left in long: 44100 * 95 / 2 = 2094750 samples, and over 44100 that
        // is 47.5 s.
        var clip = AudioClip.FromFile(files.Ogg("Calm.ogg", 44100, 44100L * 95 / 2));
        Assert.Equal(47.5f, clip.Length, 3);
    }

    /// <summary>
    /// Empty, without a signature, cut off inside the fmt chunk, and cut off after the Ogg
    /// signature.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a sound at all")]
    [InlineData("RIFF\u0004\0\0\0WAVEfmt ")]
    [InlineData("OggS")]
    public void AnUnreadableFileGivesLengthZeroAndAWarning(string content)
    {
        var path = files.Path("Broken.wav");
        // Latin-1 writes one byte per character and no byte order mark, so the signature starts at
        // byte 0.
        File.WriteAllText(path, content, Encoding.Latin1);
        var clip = AudioClip.FromFile(path);
        Assert.Equal(0f, clip.Length);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(path));
    }

    [Fact]
    public void LibraryFindsClipsByExactFileName()
    {
        files.Wav("Kachi.wav", 22050, 1, 16, 2205);
        // The upper-case extension must be accepted as well, and left out of the clip's name.
        files.Wav("Card.WAV", 22050, 1, 16, 4410);
        files.Ogg("Calm.ogg", 48000, 48000 * 30);
        File.WriteAllText(files.Path("notes.txt"), "not a clip");

        var lib = AudioClipLibrary.LoadFolder(files.Folder);

        // The order is compared too: the clips come sorted by name, not in the order written.
        Assert.Equal(new[] { "Calm", "Card", "Kachi" }, lib.Clips.Select(c => c.Name));
        Assert.Equal(0.1f, lib.Find("Kachi")!.Length, 4);
        Assert.Equal(30f, lib.Find("Calm")!.Length, 3);
        Assert.Null(lib.Find("kachi"));
        Assert.Null(lib.Find("notes"));
        Assert.Null(lib.Find(null));
    }

    [Fact]
    public void AMissingFolderGivesAnEmptyLibraryAndAWarning()
    {
        var lib = AudioClipLibrary.LoadFolder(files.Path("nowhere"));
        Assert.Equal(0, lib.Count);
        Assert.Equal(1, Log.Count(LogLevel.Warning));
    }
}

public class AudioSourceTests : IDisposable
{
    /// <summary>
    /// A frame lasts 0.1 s, so the 0.5 s hit spans five frames; the frame counts below depend on
    /// both numbers.
    /// </summary>
    readonly HeadlessBackend backend = new(0.1f);
    readonly GameHost host;
    readonly GameObject manager;
    readonly AudioClip hit = new("Attack", "Attack.wav", 0.5f);
    readonly AudioClip music = new("Calm", "Calm.ogg", 30f);

    public AudioSourceTests()
    {
        host = new GameHost(backend);
        host.Scenes.Register("Manager", _ => { });
        host.Scenes.Load("Manager", LoadSceneMode.Single);
        host.RunFrame();
        manager = host.Scenes.Get("Manager")!.CreateRoot("Sound");
        Log.Clear();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void APlayedClipSoundsForItsLength()
    {
        var source = manager.AddComponent<AudioSource>();
        source.Clip = hit;
        source.Play();
        Assert.True(source.IsPlaying);
        // 0.4 s is inside the clip and 0.6 s past it; the fifth frame, right on the end, is left
        // unchecked because rounding could tip it either way.
        host.RunFrames(4);
        Assert.True(source.IsPlaying);
        host.RunFrames(2);
        Assert.False(source.IsPlaying);

        source.Play();              // from the start again
        host.RunFrames(4);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void ALoopingClipSoundsUntilStoppedOrSwitchedOff()
    {
        var source = manager.AddComponent<AudioSource>();
        source.Clip = music;
        source.Loop = true;
        source.Play();
        // Over three times the 30 s clip, so the sound must have wrapped round.
        host.RunSeconds(100);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);

        source.Play();
        manager.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void AOneShotKeepsTheSourceBusyWithoutChangingItsClip()
    {
        var source = manager.AddComponent<AudioSource>();
        source.Clip = music;
        source.PlayOneShot(hit);
        Assert.Same(music, source.Clip);
        Assert.True(source.IsPlaying);
        // Past the hit's 0.5 s but far short of the music's 30 s, so the busy time comes from the
        // one-shot.
        host.RunFrames(6);
        Assert.False(source.IsPlaying);

        source.PlayOneShot(hit);
        source.Stop();              // stops one-shots too
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void TenPooledSourcesSoundTenEffectsAndTheEleventhFindsNone()
    {
        // ToList matters: a lazy query would add ten new sources on each pass over it.
        var pool = Enumerable.Range(0, 10).Select(_ => manager.AddComponent<AudioSource>()).ToList();
        int played = 0;
        // No frame runs inside the loop, so no source comes free again; each must report itself
        // busy as soon as its one-shot starts.
        for (int i = 0; i < 11; i++)
        {
            var free = pool.FirstOrDefault(s => !s.IsPlaying);
            if (free == null) continue;
            free.PlayOneShot(hit);
            played++;
        }
        Assert.Equal(10, played);
        Assert.All(pool, s => Assert.True(s.IsPlaying));

        host.RunFrames(6);
        Assert.All(pool, s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void VolumeStaysWithinZeroAndOne()
    {
        var source = manager.AddComponent<AudioSource>();
        source.Volume = 1.7f;
        Assert.Equal(1f, source.Volume);
        source.Volume = -0.2f;
        Assert.Equal(0f, source.Volume);
        // NaN fails every comparison, so a plain clamp would let it through; it must become 0.
        source.Volume = float.NaN;
        Assert.Equal(0f, source.Volume);
    }

    [Fact]
    public void WithoutADeviceOneWarningIsGivenForTheWholeRun()
    {
        // The notice is given once per process, so one already given by an earlier test would
        // leave the count below at 0.
        NoDeviceNotice.ResetForTests();
        var a = manager.AddComponent<AudioSource>();
        var b = manager.AddComponent<AudioSource>();
        a.Clip = music;
        for (int i = 0; i < 5; i++)
        {
            a.Play();
            b.PlayOneShot(hit);
            host.RunFrame();
        }
        // A second backend shares the same notice and must not add another.
        using (var other = new SilentAudioBackend())
            other.CreateVoice().Play(hit, false, 1f);

        Assert.Equal(1, Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text == NoDeviceNotice.Text));
    }

    [Fact]
    public void RaylibBackendIsSafeWithOrWithoutADevice()
    {
        using var files = new SoundFiles();
        var clip = AudioClip.FromFile(files.Wav("Kachi.wav", 22050, 1, 16, 4410));
        var missing = new AudioClip("Gone", files.Path("Gone.wav"), 0.3f);
        var audio = new RaylibAudioBackend();
        var effect = audio.CreateVoice();
        var stream = audio.CreateVoice();

        audio.Load(clip);
        effect.Play(clip, false, 0.5f);
        stream.Play(clip, true, 0.5f);
        effect.SetVolume(0.2f);
        // The updates follow one another at once, well within the clip's 0.2 s.
        for (int i = 0; i < 5; i++) audio.Update();
        if (!audio.DeviceReady) Assert.True(effect.IsPlaying);   // simulated from the clip's length
        effect.Stop();
        Assert.False(effect.IsPlaying);

        var third = audio.CreateVoice();
        third.Play(missing, false, 1f);          // cannot load: sounds silently for its length
        Assert.True(third.IsPlaying);

        // The stream is still looping this clip, so with a device the unload has to end it.
        audio.Unload(clip);
        if (audio.DeviceReady) Assert.False(stream.IsPlaying);
        effect.Dispose();
        // The stream is left undisposed until after this, so that playing and disposing a voice on
        // a closed backend are both tried.
        audio.Dispose();
        stream.Play(clip, true, 1f);             // after close: nothing happens, nothing throws
        stream.Dispose();

        Assert.Equal(0, Log.Count(LogLevel.Error));
    }
}
