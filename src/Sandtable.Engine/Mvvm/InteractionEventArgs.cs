namespace Sandtable.Engine.Mvvm;

/// <summary>What a view receives when its view model raises an interaction: the context and a callback to call when done.</summary>
public sealed class InteractionEventArgs<TContext>(TContext context, Action callback) : EventArgs
{
    public TContext Context { get; } = context;

    public Action Callback { get; } = callback;
}
