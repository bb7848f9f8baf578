namespace Pallakit.Core.UI;

/// <summary>A smaller entity shown beside windows; its kind decides its layer and whether window changes hide it.</summary>
public abstract class UIPanel : UIEntity
{
    protected UIPanel()
    {
    }

    public Task Display() => _uiManager is null ? Task.CompletedTask : _uiManager.DisplayPanel(this);

    /// <summary>Hides this panel with its hide animation.</summary>
    public Task Hide() => _uiManager is null ? Task.CompletedTask : _uiManager.HidePanel(this);
}

/// <summary>Drawn above the windows; hidden when a window opens that does not list it, and when the last window closes.</summary>
public abstract class UIWindowDependentPanel : UIPanel
{
    protected UIWindowDependentPanel()
    {
    }
}

/// <summary>Drawn above the window-dependent panels; only an explicit hide removes it.</summary>
public abstract class UISelfDependentPanel : UIPanel
{
    protected UISelfDependentPanel()
    {
    }
}

/// <summary>Drawn above every layer but the screen fade; only an explicit hide removes it.</summary>
public abstract class UIPopUpPanel : UIPanel
{
    protected UIPopUpPanel()
    {
    }
}
