namespace Sneakpaw.Engine.Audio;

/// <summary>A silent back end that remembers what was asked of it (headless runs, tests).</summary>
public sealed class RecordingSoundBackend : ISoundBackend
{
    private readonly List<string> _calls = new();
    private readonly Dictionary<string, int> _playing = new(StringComparer.Ordinal);

    /// <summary>Every call in order, as "play NAME", "stop NAME" or "gain G".</summary>
    public IReadOnlyList<string> Calls => _calls;
    public float MasterGain { get; private set; } = 1f;

    /// <summary>Instances started and not stopped since (one-shots are never considered finished).</summary>
    public int PlayingCount(string groupName) => _playing.TryGetValue(groupName, out int n) ? n : 0;
    public int PlayCount(string groupName)
    {
        int n = 0;
        foreach (var c in _calls) if (c.Length == groupName.Length + 5 && c.StartsWith("play ", StringComparison.Ordinal) && c.EndsWith(groupName, StringComparison.Ordinal)) n++;
        return n;
    }

    public void Play(string groupName)
    {
        _calls.Add("play " + groupName);
        _playing[groupName] = PlayingCount(groupName) + 1;
    }

    public void StopAll(string groupName)
    {
        _calls.Add("stop " + groupName);
        _playing.Remove(groupName);
    }

    public void SetMasterGain(float gain)
    {
        MasterGain = gain;
        _calls.Add(FormattableString.Invariant($"gain {gain:0.####}"));
    }

    public void Clear() => _calls.Clear();
}
