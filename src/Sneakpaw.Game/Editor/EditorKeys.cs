namespace Sneakpaw.Game.Editor;

/// <summary>The editor's own keys, beyond the game's controls.</summary>
public enum EditorKey { Undo, Redo, Delete, Rotate, Duplicate }

/// <summary>
/// Editor keys as the host reports them between frames (Ctrl+Z, Ctrl+Y, Delete, R, Ctrl+D), for
/// the editor to take in its update; a fixed ring, nothing allocated per key.
/// </summary>
public sealed class EditorKeys
{
    private readonly EditorKey[] _ring = new EditorKey[16];
    private int _start, _count;

    public void Report(EditorKey key)
    {
        if (_count == _ring.Length) return;
        _ring[(_start + _count++) % _ring.Length] = key;
    }

    public bool TryTake(out EditorKey key)
    {
        key = default;
        if (_count == 0) return false;
        key = _ring[_start];
        _start = (_start + 1) % _ring.Length;
        _count--;
        return true;
    }

    public void Clear() => _count = 0;

    public static EditorKeys Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var keys = runtime.GetService<EditorKeys>();
        if (keys == null)
        {
            keys = new EditorKeys();
            runtime.SetService(keys);
        }
        return keys;
    }
}
