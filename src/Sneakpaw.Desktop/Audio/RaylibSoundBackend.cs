/*
 * Keeps one prepared Group for each sound name and plays sounds by looking that name up. Load
 * fills the table: Prepare gets WAV bytes from the sound's file or from SoundSynth, and FromWav
 * turns them into a streamed loop or a set of voices. Play and StopAll then act on the group, and
 * Update has to be called steadily, since a playing loop's buffers are refilled only there. The
 * constructor opens the device and Dispose frees the sounds before closing it; if no device was
 * ready, nothing is loaded and the calls do nothing.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Storage;

namespace Sneakpaw.Desktop.Audio;

/// <summary>
/// Plays the sounds of content/sounds.yaml through Raylib's audio device: each from its WAV file in
/// content/sounds/ or from its synthesis recipe, at its volume. Effects keep a few voices so quick
/// repeats overlap, interface sounds one, loops stream and repeat until stopped. Without an audio
/// device everything is silent.
/// </summary>
internal sealed unsafe class RaylibSoundBackend : ISoundBackend, IDisposable
{
    private const int EffectVoices = 4;
    /// <summary>
    /// A null value marks a sound that could not be prepared: Play and StopAll skip it, and a later
    /// Load does not try it again.
    /// </summary>
    private readonly Dictionary<string, Group?> _groups = new(StringComparer.Ordinal);
    private readonly List<Group> _loops = new();
    private readonly string? _soundFolder;
    private readonly EngineLog _log;

    /// <summary>
    /// IsLoop decides which fields count: a loop uses Music, LoopPlaying and Pinned, any other
    /// sound uses Voices and Next.
    /// </summary>
    private sealed class Group
    {
        public Sound[] Voices = [];
        public int Next;
        public Music Music;
        public bool IsLoop;
        public bool LoopPlaying;
        public GCHandle Pinned; // a streamed loop reads its WAV from this memory
    }

    public RaylibSoundBackend(string? contentFolder, EngineLog log)
    {
        _log = log;
        _soundFolder = contentFolder == null ? null : Path.Combine(contentFolder, SoundFile.SoundsFolder);
        Raylib.InitAudioDevice();
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (!IsAvailable) _log.Info("No audio device; the game runs silent");
    }

    public bool IsAvailable { get; }

    /// <summary>Prepares every defined sound at once, so the first play of one costs nothing.</summary>
    public void Load(SoundTable sounds)
    {
        if (!IsAvailable) return;
        foreach (var d in sounds.All)
            if (!_groups.ContainsKey(d.Name)) _groups[d.Name] = Prepare(d);
    }

    public void Play(string groupName)
    {
        if (!IsAvailable || !_groups.TryGetValue(groupName, out var g) || g == null) return;
        if (g.IsLoop)
        {
            // A loop that is already running is left alone, so repeated calls do not send it back
            // to its start.
            if (g.LoopPlaying) return;
            g.LoopPlaying = true;
            Raylib.SeekMusicStream(g.Music, 0f);
            Raylib.PlayMusicStream(g.Music);
            return;
        }
        // Voices are taken in turn: with four, plays use 0, 1, 2, 3 and then 0 again, so a fifth
        // quick play cuts off the first.
        var voice = g.Voices[g.Next];
        g.Next = (g.Next + 1) % g.Voices.Length;
        Raylib.PlaySound(voice);
    }

    public void StopAll(string groupName)
    {
        if (!IsAvailable || !_groups.TryGetValue(groupName, out var g) || g == null) return;
        if (g.IsLoop) { g.LoopPlaying = false; Raylib.StopMusicStream(g.Music); return; }
        foreach (var v in g.Voices) Raylib.StopSound(v);
    }

    public void SetMasterGain(float gain)
    {
        if (IsAvailable) Raylib.SetMasterVolume(gain);
    }

    public void Update()
    {
        for (int i = 0; i < _loops.Count; i++)
            if (_loops[i].LoopPlaying) Raylib.UpdateMusicStream(_loops[i].Music);
    }

    private Group? Prepare(SoundDefinition d)
    {
        byte[]? wav = d.File != null ? ReadFile(d) : SoundSynth.Wav(d);
        if (wav == null) return null;
        var g = FromWav(d, wav);
        if (g == null) _log.Warning($"Sound '{d.Name}' ({d.File ?? "synth"}) is not a playable WAV; it stays silent");
        return g;
    }

    private byte[]? ReadFile(SoundDefinition d)
    {
        if (_soundFolder == null) return null;
        string path = Path.Combine(_soundFolder, d.File!);
        try { return Sneakpaw.Engine.Storage.DataFile.ReadBounded(path, Sneakpaw.Engine.Storage.DataFile.MaxContentFileBytes, followLinks: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Sound '{d.Name}': {SoundFile.SoundsFolder}/{d.File} could not be read ({e.Message}); it stays silent");
            return null;
        }
    }

    private Group? FromWav(SoundDefinition d, byte[] wav)
    {
        if (d.Group == SoundGroupKind.Loops)
        {
            // Raylib keeps reading this array while the loop streams, so the garbage collector
            // must not move or free it; the Group holds the handle until Dispose.
            var pinned = GCHandle.Alloc(wav, GCHandleType.Pinned);
            Music music;
            fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)pinned.AddrOfPinnedObject(), wav.Length);
            if (!Raylib.IsMusicValid(music)) { pinned.Free(); return null; }
            // Music is a struct, so Looping is set before the value is copied into the Group.
            music.Looping = true;
            Raylib.SetMusicVolume(music, d.Volume);
            var loop = new Group { IsLoop = true, Music = music, Pinned = pinned };
            _loops.Add(loop);
            return loop;
        }
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        if (!Raylib.IsWaveValid(wave)) return null;
        var first = Raylib.LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples by now, so the wave can go.
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(first)) return null;
        var voices = new Sound[d.Group == SoundGroupKind.Interface ? 1 : EffectVoices];
        voices[0] = first;
        // An alias shares the samples of voice 0 but has its own play position, so four voices
        // cost one set of samples.
        for (int i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(first);
        foreach (var v in voices) Raylib.SetSoundVolume(v, d.Volume);
        return new Group { Voices = voices };
    }

    public void Dispose()
    {
        if (!IsAvailable) return;
        foreach (var g in _groups.Values)
        {
            if (g == null) continue;
            // The stream goes before its memory is unpinned, because it reads from there.
            if (g.IsLoop) { Raylib.UnloadMusicStream(g.Music); g.Pinned.Free(); continue; }
            // Aliases go first, since voice 0 owns the samples they point to.
            for (int i = 1; i < g.Voices.Length; i++) Raylib.UnloadSoundAlias(g.Voices[i]);
            Raylib.UnloadSound(g.Voices[0]);
        }
        _groups.Clear();
        Raylib.CloseAudioDevice();
    }
}
