using Sneakpaw.Engine;
using Sneakpaw.Engine.Core;
using Sneakpaw.Game.Cats;

namespace Sneakpaw.Desktop;

/// <summary>
/// A replay's run in one number (--replay with --stats): the cat's pose bits after every frame
/// until the level's outcome, hashed. Two plays of a tape that print the same fingerprint took the same path bit for bit,
/// whatever window, frame rate or frame order showed them.
/// </summary>
internal sealed class RunFingerprint
{
    private ulong _hash = 14695981039346656037UL;
    private Cat? _cat;

    public ulong Value => _hash;

    public void AfterFrame(GameRuntime runtime)
    {
        if (!_cat.Exists()) _cat = runtime.Scenes.FindFirst<Cat>();
        if (_cat == null) { Mix(0); return; }
        var t = _cat.Transform;
        var p = t.Position;
        var q = t.Rotation;
        Mix(BitConverter.SingleToUInt32Bits(p.X));
        Mix(BitConverter.SingleToUInt32Bits(p.Y));
        Mix(BitConverter.SingleToUInt32Bits(p.Z));
        Mix(BitConverter.SingleToUInt32Bits(q.X));
        Mix(BitConverter.SingleToUInt32Bits(q.Y));
        Mix(BitConverter.SingleToUInt32Bits(q.Z));
        Mix(BitConverter.SingleToUInt32Bits(q.W));
    }

    private void Mix(uint bits)
    {
        for (int i = 0; i < 4; i++)
        {
            _hash ^= (bits >> (8 * i)) & 0xFF;
            _hash *= 1099511628211UL;
        }
    }
}
