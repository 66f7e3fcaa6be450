using Gearwick.Engine.Input;

namespace Gearwick.App;

/// <summary>
/// Passes another input source through and, from a given frame on, types a text one piece a frame:
/// a run of plain characters, or a key press for "{enter}" and "{tab}" (held for one frame, released
/// on the next), as the user would type it. Read on the main thread.
/// </summary>
public sealed class TypingInjector : IInputSource
{
    readonly IInputSource _inner;
    readonly Queue<string> _pieces;
    readonly int _frame;
    int _reads;
    int? _held;

    public TypingInjector(IInputSource inner, int frame, string text)
    {
        _inner = inner;
        _frame = frame;
        _pieces = new Queue<string>(Pieces(text));
    }

    public void Read(InputSnapshot snapshot)
    {
        _inner.Read(snapshot);
        _reads++;
        if (_held is not null)
        {
            _held = null;
            return;
        }
        if (_reads < _frame || _pieces.Count == 0) return;
        string piece = _pieces.Dequeue();
        int? press = piece switch { "{enter}" => (int)KeyCode.Enter, "{tab}" => (int)KeyCode.Tab, _ => null };
        if (press is int code)
        {
            snapshot.HeldKeys.Add(code);
            _held = code;
        }
        else snapshot.TypedCharacters.AddRange(Gearwick.Engine.Text.CodePoints.Of(piece));
    }

    static IEnumerable<string> Pieces(string text)
    {
        int start = 0;
        while (start < text.Length)
        {
            int brace = text.IndexOf('{', start);
            int end = brace < 0 ? -1 : text.IndexOf('}', brace);
            if (brace < 0 || end < 0)
            {
                yield return text[start..];
                yield break;
            }
            if (brace > start) yield return text[start..brace];
            yield return text[brace..(end + 1)];
            start = end + 1;
        }
    }
}
