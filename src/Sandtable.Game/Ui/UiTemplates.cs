namespace Sandtable.Game.Ui;

using Sandtable.Engine.Mvvm;

/// <summary>Window and view templates by resource path.</summary>
public static class UiTemplates
{
    public static void Register(ViewLocator locator)
    {
        RegisterCoreLoopA(locator);
        RegisterCoreLoopB(locator);
    }

    public static void RegisterCoreLoopA(ViewLocator locator)
    {
        locator.Register(Home.StartupView.Path, () => new Home.StartupView());
        locator.Register(Home.ResourceView.Path, () => new Home.ResourceView());
        locator.Register(Home.ResourceWarningDialog.Path, () => new Home.ResourceWarningDialog());
        locator.Register(Results.WinWindow.Path, () => new Results.WinWindow());
        locator.Register(Results.LoseWindow.Path, () => new Results.LoseWindow());
    }

    public static void RegisterCoreLoopB(ViewLocator locator)
    {
    }
}
