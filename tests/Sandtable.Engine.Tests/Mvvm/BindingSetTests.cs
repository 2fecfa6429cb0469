/*
 * Checks how `BindingSet` ties a view to a view model through property, command and interaction
 * bindings. Property tests start from `Bound()`, which wires a view and a model, then change the
 * model and read what the setters wrote into the view. The command and interaction tests build
 * their own set, so they can drive the returned click action or the request directly. Ending a
 * binding is tested by both routes, disposing the view and disposing the set, after which model
 * changes must no longer reach the view.
 */
using CommunityToolkit.Mvvm.ComponentModel;
using CommunityToolkit.Mvvm.Input;
using Sandtable.Engine.Mvvm;

namespace Sandtable.Engine.Tests.Mvvm;

public class BindingSetTests
{
    private sealed class CoinViewModel : ObservableObject
    {
        private int m_coin;
        private string m_title = "";

        public int Coin
        {
            get => m_coin;
            set => SetProperty(ref m_coin, value);
        }

        public string Title
        {
            get => m_title;
            set => SetProperty(ref m_title, value);
        }

        /// <summary>
        /// Raises a change that names no single property. The test expects the coin setter to run
        /// again although the coin value is the same.
        /// </summary>
        public void RefreshAll() => OnPropertyChanged(string.Empty);
    }

    /// <summary>
    /// `CoinWrites` counts setter runs, which shows a repeated write of an equal value that
    /// `CoinText` alone would hide.
    /// </summary>
    private sealed class LabelView : View
    {
        public string CoinText = "";
        public string TitleText = "";
        public int CoinWrites;
    }

    /// <summary>
    /// Returns with both setters already run once, so `CoinWrites` starts at 1, not 0.
    /// </summary>
    private static (LabelView view, CoinViewModel vm) Bound()
    {
        var view = new LabelView();
        var vm = new CoinViewModel { Coin = 5, Title = "Shop" };
        // The set is not kept in a variable; disposing the view is what ends these bindings. One
        // `Bind` reads the model through a closure, the other gets it as an argument, so both
        // forms are covered.
        new BindingSet<LabelView, CoinViewModel>(view, vm)
            .Bind(nameof(vm.Coin), () => vm.Coin, v => { view.CoinText = v.ToString(); view.CoinWrites++; })
            .Bind(nameof(vm.Title), m => m.Title, v => view.TitleText = v);
        return (view, vm);
    }

    [Fact]
    public void BindingAppliesAtOnceAndOnEachChangeOfItsProperty()
    {
        var (view, vm) = Bound();
        Assert.Equal("5", view.CoinText);
        Assert.Equal("Shop", view.TitleText);
        vm.Coin = 12;
        Assert.Equal("12", view.CoinText);
        Assert.Equal(2, view.CoinWrites);
        vm.Title = "Home";
        Assert.Equal(2, view.CoinWrites);
        vm.Coin = 12; // equal value: nothing raised
        Assert.Equal(2, view.CoinWrites);
        vm.RefreshAll();
        Assert.Equal(3, view.CoinWrites);
        Assert.Equal("Home", view.TitleText);
    }

    [Fact]
    public void DisposingTheViewStopsItsBindings()
    {
        var (view, vm) = Bound();
        view.Dispose();
        vm.Coin = 99;
        vm.Title = "Gone";
        Assert.Equal("5", view.CoinText);
        Assert.Equal("Shop", view.TitleText);
    }

    [Fact]
    public void CommandBindingFollowsCanExecuteAndExecutesOnlyWhenAllowed()
    {
        var view = new LabelView();
        var vm = new CoinViewModel();
        int executed = 0;
        var command = new RelayCommand(() => executed++, () => vm.Coin >= 10);
        // Starts as true so that the first assert proves `BindCommand` pushed the current state at
        // once: the coin is 0, below the 10 needed.
        bool enabled = true;
        var set = new BindingSet<LabelView, CoinViewModel>(view, vm);
        var click = set.BindCommand(command, e => enabled = e);
        Assert.False(enabled);
        click();
        Assert.Equal(0, executed);
        vm.Coin = 10;
        // Changing the coin does not tell the command anything; a `RelayCommand` re-reports its
        // state only when notified.
        command.NotifyCanExecuteChanged();
        Assert.True(enabled);
        click();
        Assert.Equal(1, executed);
        set.Dispose();
        vm.Coin = 0;
        command.NotifyCanExecuteChanged();
        // The condition is false again with 0 coins, but the disposed set no longer forwards it,
        // so the flag keeps its last value.
        Assert.True(enabled);
        click();
        Assert.Equal(1, executed);
    }

    [Fact]
    public void InteractionRequestReachesTheViewAndCallsBackOnce()
    {
        var view = new LabelView();
        var vm = new CoinViewModel();
        var request = new InteractionRequest<string>();
        var seen = new List<string>();
        new BindingSet<LabelView, CoinViewModel>(view, vm).BindInteraction(request, (context, done) =>
        {
            seen.Add(context);
            done();
            // The second call must have no effect: one `Raise` gives one callback, however often
            // the handler reports completion.
            done();
        });
        int callbacks = 0;
        request.Raise("open-shop", _ => callbacks++);
        Assert.Equal(["open-shop"], seen);
        Assert.Equal(1, callbacks);
        view.Dispose();
        request.Raise("after", _ => callbacks++);
        Assert.Equal(["open-shop"], seen);
        Assert.False(request.HasHandlers);
    }
}
