using System.Text;

namespace Sneakpaw.Tools.Fuzz;

/// <summary>A small seeded generator (the harness must replay a run from its seed alone).</summary>
public sealed class Rng(ulong seed)
{
    private ulong _state = seed;

    public ulong Next()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>0 to <paramref name="max"/> - 1.</summary>
    public int Below(int max) => max <= 1 ? 0 : (int)(Next() % (ulong)max);
    public bool OneIn(int n) => Below(n) == 0;
}

/// <summary>
/// Byte-level mutations of a seed: bit flips, boundary bytes, token inserts from the target's
/// dictionary, deletions, duplications and long repeats (deep nesting), splices from other seeds
/// and truncation. Several are stacked per input.
/// </summary>
public sealed class Mutator(Rng rng, IReadOnlyList<byte[]> dictionary, int maxLength)
{
    private static readonly byte[] Interesting = [0x00, 0x01, 0x7F, 0x80, 0xBF, 0xC0, 0xC3, 0xE2, 0xED, 0xF0, 0xF4, 0xF8, 0xFE, 0xFF, (byte)'\n', (byte)'\r', (byte)'\t', (byte)' ', (byte)'"', (byte)'\'', (byte)'\\'];

    public byte[] Mutate(byte[] seed, IReadOnlyList<byte[]> corpus)
    {
        var data = new List<byte>(seed);
        int rounds = 1 + rng.Below(rng.OneIn(4) ? 16 : 4);
        for (int r = 0; r < rounds; r++) MutateOnce(data, corpus);
        if (data.Count > maxLength) data.RemoveRange(maxLength, data.Count - maxLength);
        return data.ToArray();
    }

    private void MutateOnce(List<byte> d, IReadOnlyList<byte[]> corpus)
    {
        int at = rng.Below(d.Count + 1);
        switch (rng.Below(12))
        {
            case 0 when d.Count > 0: // flip a bit
                at = rng.Below(d.Count);
                d[at] ^= (byte)(1 << rng.Below(8));
                break;
            case 1 when d.Count > 0: // a boundary byte
                d[rng.Below(d.Count)] = Interesting[rng.Below(Interesting.Length)];
                break;
            case 2 when d.Count > 0: // a random byte
                d[rng.Below(d.Count)] = (byte)rng.Below(256);
                break;
            case 3:
            case 4: // a token of the format
                d.InsertRange(at, dictionary[rng.Below(dictionary.Count)]);
                break;
            case 5 when d.Count > 0: // delete a run
            {
                int len = 1 + rng.Below(Math.Min(d.Count - Math.Min(at, d.Count - 1), 64));
                at = Math.Min(at, d.Count - 1);
                d.RemoveRange(at, Math.Min(len, d.Count - at));
                break;
            }
            case 6 when d.Count > 0: // duplicate a run elsewhere
            {
                int from = rng.Below(d.Count);
                int len = 1 + rng.Below(Math.Min(d.Count - from, 128));
                d.InsertRange(at, d.GetRange(from, len));
                break;
            }
            case 7: // repeat a token many times: deep nesting, long lines, alias chains
            {
                var token = rng.OneIn(2) && d.Count > 0 ? d.GetRange(rng.Below(d.Count), 1).ToArray() : dictionary[rng.Below(dictionary.Count)];
                int times = 1 << rng.Below(14);
                var run = new List<byte>(token.Length * times);
                for (int i = 0; i < times && run.Count < maxLength; i++) run.AddRange(token);
                d.InsertRange(at, run);
                break;
            }
            case 8 when corpus.Count > 0: // splice with another input
            {
                var other = corpus[rng.Below(corpus.Count)];
                if (other.Length == 0) break;
                int from = rng.Below(other.Length);
                int len = 1 + rng.Below(other.Length - from);
                d.InsertRange(at, new ArraySegment<byte>(other, from, len));
                break;
            }
            case 9 when d.Count > 0: // truncate
                d.RemoveRange(at == d.Count ? d.Count - 1 : at, d.Count - (at == d.Count ? d.Count - 1 : at));
                break;
            case 10: // a number at the edge of its type
                d.InsertRange(at, Encoding.ASCII.GetBytes(Numbers[rng.Below(Numbers.Length)]));
                break;
            default: // swap two bytes
                if (d.Count > 1)
                {
                    int a = rng.Below(d.Count), b = rng.Below(d.Count);
                    (d[a], d[b]) = (d[b], d[a]);
                }
                break;
        }
    }

    private static readonly string[] Numbers =
        ["0", "-0", "-1", "2147483647", "2147483648", "-2147483649", "9223372036854775808", "1e308", "1e999", "-1e999", "NaN", "Infinity", ".inf", "-.inf", ".nan", "0x7FFFFFFF", "1.0e-400", "340282366920938463463374607431768211456"];
}
