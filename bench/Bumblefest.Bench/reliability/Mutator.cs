/*
 * Turns a good file into a damaged one by applying a few random edits to its bytes. Mutate copies
 * the input and calls Step one to four times, each edit working on the result of the one before.
 * Every choice comes from one seeded generator, so adding, removing or reordering draws changes
 * all later cases of a seed.
 */
using System.Text;

namespace Bumblefest.Bench.Reliability;

/// <summary>
/// Damages a file the way disks, editors and people do: flipped bits, bytes that are no UTF-8, cut and doubled
/// runs, stray structure, and numbers and strings swapped for extreme ones. Seeded: a case repeats.
/// </summary>
internal sealed class Mutator
{
    private static readonly byte[] _bytes = { 0xFF, 0xC3, 0x80, 0xED, 0xA0, 0xEF, 0xBB, 0xBF, 0x00, (byte)'"', (byte)'{', (byte)'}', (byte)'[', (byte)']', (byte)',', (byte)':', (byte)'\\', (byte)'\n', (byte)'/', (byte)'*' };

    /// <summary>
    /// Inserted whole at any offset, so a token may land inside a string or number as well as
    /// between values.
    /// </summary>
    private static readonly string[] _tokens =
    {
        "1e39", "-1e39", "1e30", "-1e30", "1e308", "NaN", "-0", "99999999999", "2147483648", "0.0000001",
        "\"\\ud800\"", "\"\\udfff\"", "\"\\u0000\"", "null", "true", "[]", "{}", "\"\"", "[[[[[[[[", "// c\n", "/* c */",
        "{\"template\":\"Bot\"}", "{\"ref\":\"nowhere\"}", "\"../../etc/passwd\"",
    };

    private readonly System.Random _random;

    public Mutator(int seed) => _random = new System.Random(seed);

    public byte[] Mutate(byte[] original)
    {
        var bytes = new List<byte>(original);
        int steps = 1 + _random.Next(4);
        for (int i = 0; i < steps; i++)
        {
            Step(bytes);
        }

        return bytes.ToArray();
    }

    private void Step(List<byte> b)
    {
        // The offset is always below Count, so inserts go before an existing byte; an empty list
        // gives 0, where inserting is still valid.
        int at = b.Count == 0 ? 0 : _random.Next(b.Count);
        switch (_random.Next(9))
        {
            // When the list is empty the guarded cases fall through to default, which then does
            // nothing.
            case 0 when b.Count > 0:
                b[at] ^= (byte)(1 << _random.Next(8));
                break;
            case 1 when b.Count > 0:
                b[at] = _bytes[_random.Next(_bytes.Length)];
                break;
            case 2:
                b.Insert(at, _bytes[_random.Next(_bytes.Length)]);
                break;
            case 3 when b.Count > 0:
                b.RemoveRange(at, Math.Min(b.Count - at, 1 + _random.Next(64)));
                break;
            case 4 when b.Count > 0:
                int length = Math.Min(b.Count - at, 1 + _random.Next(256));
                // Doubles a run in place: "abcdef" with at = 2 and length 3 becomes "abcdecdef".
                b.InsertRange(at, b.GetRange(at, length));
                break;
            case 5:
                b.InsertRange(at, Encoding.UTF8.GetBytes(_tokens[_random.Next(_tokens.Length)]));
                break;
            case 6:
                ReplaceNumber(b, at);
                break;
            case 7:
                ReplaceString(b, at);
                break;
            default:
                if (b.Count > 0)
                {
                    b.RemoveRange(at, b.Count - at);
                }

                break;
        }
    }

    /// <summary>The next number after a place becomes an extreme one.</summary>
    private void ReplaceNumber(List<byte> b, int from)
    {
        // The search knows no JSON, so a digit or hyphen inside a string counts as a number too.
        // With none left, the step changes nothing.
        int start = b.FindIndex(from, c => c is (byte)'-' or >= (byte)'0' and <= (byte)'9');
        if (start < 0)
        {
            return;
        }

        int end = start;
        while (end < b.Count && (b[end] is (byte)'-' or (byte)'+' or (byte)'.' or (byte)'e' or (byte)'E' or >= (byte)'0' and <= (byte)'9'))
        {
            end++;
        }

        string[] extremes = { "1e39", "-1e39", "1e30", "3e38", "1e7", "0", "-0", "99999999999", "4.9e-324", "20000" };
        b.RemoveRange(start, end - start);
        b.InsertRange(start, Encoding.UTF8.GetBytes(extremes[_random.Next(extremes.Length)]));
    }

    /// <summary>The next string after a place becomes a long one, or one with a lone surrogate.</summary>
    private void ReplaceString(List<byte> b, int from)
    {
        // Any quote counts as an opening one: in "a": "b" from offset 1, the text replaced is the
        // colon and space between the strings.
        int start = b.IndexOf((byte)'"', from);
        int end = start < 0 ? -1 : b.IndexOf((byte)'"', start + 1);
        if (end < 0)
        {
            return;
        }

        string text = _random.Next(3) switch
        {
            0 => new string('x', 1 + _random.Next(20_000)),
            1 => "\\ud83d",
            _ => "a\\u0000b",
        };
        // Both quotes stay, and only what lies between them is swapped.
        b.RemoveRange(start + 1, end - start - 1);
        b.InsertRange(start + 1, Encoding.UTF8.GetBytes(text));
    }
}
