using System.ComponentModel;
using System.Windows.Input;

namespace Sandtable.Engine.Mvvm;

/// <summary>
/// One-way bindings from a view model's notifying properties to a view, plus command and
/// interaction bindings. Each binding applies its value at once and again whenever the
/// property of its name changes (a change with no name refreshes all). Everything is released
/// on <see cref="Dispose"/>, which a <see cref="View"/> does when it is disposed itself.
/// </summary>
public sealed class BindingSet<TView, TViewModel> : IDisposable
    where TView : class
    where TViewModel : class, INotifyPropertyChanged
{
    private readonly List<(string Property, Action Apply)> m_bindings = new();
    private readonly List<Action> m_releases = new();
    private bool m_disposed;

    public BindingSet(TView view, TViewModel viewModel)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(viewModel);
        View = view;
        ViewModel = viewModel;
        viewModel.PropertyChanged += OnPropertyChanged;
        if (view is View owner)
            owner.Own(this);
    }

    public TView View { get; }

    public TViewModel ViewModel { get; }

    public BindingSet<TView, TViewModel> Bind<TValue>(string property, Func<TValue> getter, Action<TValue> setter)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(property, () => setter(getter()));
    }

    public BindingSet<TView, TViewModel> Bind<TValue>(string property, Func<TViewModel, TValue> getter, Action<TValue> setter)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(property, () => setter(getter(ViewModel)));
    }

    /// <summary>
    /// Binds a command to a control: <paramref name="setEnabled"/> follows CanExecute, and the
    /// returned action (for the control's click) executes the command when it can.
    /// </summary>
    public Action BindCommand(ICommand command, Action<bool>? setEnabled = null)
    {
        ArgumentNullException.ThrowIfNull(command);
        if (setEnabled != null)
        {
            void Refresh(object? sender, EventArgs e) => setEnabled(command.CanExecute(null));
            command.CanExecuteChanged += Refresh;
            m_releases.Add(() => command.CanExecuteChanged -= Refresh);
            setEnabled(command.CanExecute(null));
        }
        return () =>
        {
            if (!m_disposed && command.CanExecute(null))
                command.Execute(null);
        };
    }

    public BindingSet<TView, TViewModel> BindInteraction<TContext>(InteractionRequest<TContext> request,
        Action<TContext, Action> handler)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(handler);
        void OnRaised(object? sender, InteractionEventArgs<TContext> e) => handler(e.Context, e.Callback);
        request.Raised += OnRaised;
        m_releases.Add(() => request.Raised -= OnRaised);
        return this;
    }

    public void Dispose()
    {
        if (m_disposed)
            return;
        m_disposed = true;
        ViewModel.PropertyChanged -= OnPropertyChanged;
        foreach (var release in m_releases)
            release();
        m_releases.Clear();
        m_bindings.Clear();
    }

    private BindingSet<TView, TViewModel> Add(string property, Action apply)
    {
        ArgumentException.ThrowIfNullOrEmpty(property);
        if (m_disposed)
            return this;
        m_bindings.Add((property, apply));
        Run(property, apply);
        return this;
    }

    private void OnPropertyChanged(object? sender, PropertyChangedEventArgs e)
    {
        if (m_disposed)
            return;
        string? name = e.PropertyName;
        for (int i = 0; i < m_bindings.Count; i++)
        {
            var (property, apply) = m_bindings[i];
            if (string.IsNullOrEmpty(name) || property == name)
                Run(property, apply);
        }
    }

    private static void Run(string property, Action apply)
    {
        try
        {
            apply();
        }
        catch (Exception e)
        {
            Log.Error($"Binding of {typeof(TViewModel).Name}.{property} failed: {e.Message}");
        }
    }
}
