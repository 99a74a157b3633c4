namespace Sneakpaw.Engine.UI;

/// <summary>
/// Turns a label's source text (the English the screens are written in) into the player's
/// language. A runtime service: without one, labels show their source text. <see cref="Version"/>
/// grows when the language changes, so labels translate again.
/// </summary>
public interface ITextTranslator
{
    int Version { get; }
    string Translate(string source);
}
