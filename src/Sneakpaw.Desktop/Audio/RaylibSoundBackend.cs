using System.Runtime.InteropServices;
using Raylib_cs;
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Storage;

namespace Sneakpaw.Desktop.Audio;

/// <summary>
/// Plays sound groups through Raylib's audio device. A group is content/sounds/NAME.wav when that
/// file exists and reads, else the built-in sound of that name. One-shots keep a few voices so
/// quick repeats overlap; loops stream and repeat until stopped. Without an audio device
/// everything is silent.
/// </summary>
internal sealed unsafe class RaylibSoundBackend : ISoundBackend, IDisposable
{
    private const int Voices = 4;
    private readonly Dictionary<string, Group?> _groups = new(StringComparer.Ordinal);
    private readonly List<Group> _loops = new();
    private readonly string? _soundFolder;
    private readonly EngineLog _log;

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
        _soundFolder = contentFolder == null ? null : Path.Combine(contentFolder, "sounds");
        Raylib.InitAudioDevice();
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (!IsAvailable) { _log.Info("No audio device; the game runs silent"); return; }
        foreach (var name in SoundSynth.Names) Get(name);
    }

    public bool IsAvailable { get; }

    public void Play(string groupName)
    {
        if (!IsAvailable) return;
        var g = Get(groupName);
        if (g == null) return;
        if (g.IsLoop)
        {
            if (g.LoopPlaying) return;
            g.LoopPlaying = true;
            Raylib.SeekMusicStream(g.Music, 0f);
            Raylib.PlayMusicStream(g.Music);
            return;
        }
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

    private Group? Get(string name)
    {
        if (_groups.TryGetValue(name, out var g)) return g;
        g = LoadFromFile(name) ?? LoadBuiltIn(name);
        if (g == null) _log.Warning($"Sound group '{name}' has no sound; it stays silent");
        _groups[name] = g;
        return g;
    }

    private Group? LoadFromFile(string name)
    {
        if (_soundFolder == null || name.IndexOfAny(['/', '\\', '.']) >= 0) return null;
        string path = Path.Combine(_soundFolder, name + ".wav");
        if (!File.Exists(path)) return null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Sound file '{path}' could not be read ({e.Message}); using the built-in sound");
            return null;
        }
        var g = FromWav(name, bytes);
        if (g == null) _log.Warning($"Sound file '{path}' is not a readable WAV file; using the built-in sound");
        return g;
    }

    private Group? LoadBuiltIn(string name)
    {
        var wav = SoundSynth.Wav(name);
        return wav == null ? null : FromWav(name, wav);
    }

    private Group? FromWav(string name, byte[] wav)
    {
        if (SoundSynth.IsLoop(name))
        {
            var pinned = GCHandle.Alloc(wav, GCHandleType.Pinned);
            Music music;
            fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)pinned.AddrOfPinnedObject(), wav.Length);
            if (!Raylib.IsMusicValid(music)) { pinned.Free(); return null; }
            music.Looping = true;
            var loop = new Group { IsLoop = true, Music = music, Pinned = pinned };
            _loops.Add(loop);
            return loop;
        }
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        if (!Raylib.IsWaveValid(wave)) return null;
        var first = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(first)) return null;
        var voices = new Sound[Voices];
        voices[0] = first;
        for (int i = 1; i < Voices; i++) voices[i] = Raylib.LoadSoundAlias(first);
        return new Group { Voices = voices };
    }

    public void Dispose()
    {
        if (!IsAvailable) return;
        foreach (var g in _groups.Values)
        {
            if (g == null) continue;
            if (g.IsLoop) { Raylib.UnloadMusicStream(g.Music); g.Pinned.Free(); continue; }
            for (int i = 1; i < g.Voices.Length; i++) Raylib.UnloadSoundAlias(g.Voices[i]);
            Raylib.UnloadSound(g.Voices[0]);
        }
        _groups.Clear();
        Raylib.CloseAudioDevice();
    }
}
