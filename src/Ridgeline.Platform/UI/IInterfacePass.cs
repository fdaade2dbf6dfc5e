namespace Ridgeline.Platform.UI;

/// <summary>A component that draws straight onto the screen each time the interface is drawn, after every canvas.</summary>
public interface IInterfacePass
{
    void OnInterface(UISystem ui);
}
