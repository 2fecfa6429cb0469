using Sandtable.Engine.Ui;

namespace Sandtable.Game.Testing;

/// <summary>Finding controls the way a player sees them, for scripted play.</summary>
public static class UiQuery
{
    /// <summary>The top-most widget of that name that is switched on along its whole branch, or null.</summary>
    public static Widget? FindActive(Widget root, string name)
    {
        var children = root.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (!child.Active)
                continue;
            if (child.Name == name)
                return child;
            var found = FindActive(child, name);
            if (found != null)
                return found;
        }
        return null;
    }
}
