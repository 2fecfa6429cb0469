using System.Globalization;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Sandtable.Game.Tests.Shell;

/// <summary>
/// Wraps a real service behind its interface and writes every call ("UserData.Init(US)") into a
/// shared log before passing it on, so tests can see the order in which boot drives the services.
/// </summary>
public class CallRecorder<T> : DispatchProxy where T : class
{
    private T? m_target;
    private List<string>? m_log;
    private string m_name = "";

    public static T Wrap(T target, List<string> log, string name)
    {
        T proxy = Create<T, CallRecorder<T>>();
        var recorder = (CallRecorder<T>)(object)proxy;
        recorder.m_target = target;
        recorder.m_log = log;
        recorder.m_name = name;
        return proxy;
    }

    protected override object? Invoke(MethodInfo? method, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (!method.IsSpecialName)
        {
            string list = args is { Length: > 0 }
                ? "(" + string.Join(",", args.Select(a => Convert.ToString(a, CultureInfo.InvariantCulture))) + ")"
                : "";
            m_log!.Add($"{m_name}.{method.Name}{list}");
        }
        try
        {
            return method.Invoke(m_target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    }
}
