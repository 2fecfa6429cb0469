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
    }

    public static void RegisterCoreLoopB(ViewLocator locator)
    {
    }
}
