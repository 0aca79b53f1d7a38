/*
 * Holds up to four lines of dialogue text, each empty until set.
 */
namespace Gallop.Game.Creatures;

public sealed class TextDialogue
{
    public string textLine1 = "";
    public string textLine2 = "";
    public string textLine3 = "";
    public string textLine4 = "";
}
