namespace Sandtable.Engine.Mvvm;

/// <summary>
/// A view model's request for the view to do something it cannot (open a dialog, play an
/// animation). The view handles <see cref="Raised"/> and calls back when it is done; the
/// callback runs at most once.
/// </summary>
public sealed class InteractionRequest<TContext>
{
    public event EventHandler<InteractionEventArgs<TContext>>? Raised;

    public bool HasHandlers => Raised != null;

    public void Raise(TContext context, Action<TContext>? callback = null)
    {
        bool called = false;
        void Done()
        {
            if (called)
                return;
            called = true;
            callback?.Invoke(context);
        }
        Raised?.Invoke(this, new InteractionEventArgs<TContext>(context, Done));
    }
}
