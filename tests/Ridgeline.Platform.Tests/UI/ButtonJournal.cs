/*
 * Appends "down", "up" and "click" to one list as the button raises them, so that tests can check
 * order as well as number; a name becomes a prefix, as in "ok.down".
 */
using Ridgeline.Platform.UI;

namespace Ridgeline.Platform.Tests.UI;

/// <summary>Counts the events of a button.</summary>
internal sealed class ButtonJournal
{
    public readonly List<string> Events = new();

    public ButtonJournal(Button b, string name = "")
    {
        string p = name.Length > 0 ? name + "." : "";
        b.PointerDown.AddListener(() => Events.Add(p + "down"));
        b.PointerUp.AddListener(() => Events.Add(p + "up"));
        b.Clicked.AddListener(() => Events.Add(p + "click"));
    }
}
