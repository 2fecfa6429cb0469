namespace Sandtable.Engine.Mvvm;

/// <summary>Builds windows and views from the templates registered under resource paths ("UI/Main").</summary>
public interface IViewLocator
{
    /// <summary>Builds the window at <paramref name="path"/> and puts it in the container; null (with an error logged) when it cannot.</summary>
    T? LoadWindow<T>(WindowContainer container, string path) where T : Window;

    /// <summary>Builds the view at <paramref name="path"/>; null (with an error logged) when it cannot.</summary>
    T? LoadView<T>(string path) where T : View;
}
