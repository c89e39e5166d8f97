namespace Engine;

/// <summary>Measures text the way the host draws it. Headless uses an estimate; the window host installs the real metrics.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of one line of text at a font size.</summary>
    Vector2 Measure(string text, float fontSize);
}

public static class TextMeasure
{
    private sealed class Estimate : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize)
        {
            float w = 0;
            foreach (var ch in text)
            {
                // wide scripts take about a full em, Latin about half of one
                w += ch >= 0x1100 && (ch <= 0x115F || (ch >= 0x2E80 && ch <= 0xD7A3) || (ch >= 0xF900 && ch <= 0xFFDC)) ? fontSize : fontSize * 0.55f;
            }
            return new Vector2(w, fontSize * 1.2f);
        }
    }

    public static ITextMeasurer Current { get; set; } = new Estimate();

    public static Vector2 Measure(string text, float fontSize) => Current.Measure(text ?? "", fontSize);
}
