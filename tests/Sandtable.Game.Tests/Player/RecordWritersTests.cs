using System.Reflection;
using System.Reflection.Emit;
using Sandtable.Game.Player;

namespace Sandtable.Game.Tests.Player;

/// <summary>
/// The record's setters are internal, so the compiler alone lets the whole game assembly write
/// it. This reads the compiled game and finds every call of a setter from outside the player
/// namespace: the only door is the user data service.
/// </summary>
public class RecordWritersTests
{
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    [Fact]
    public void NothingOutsideThePlayerNamespaceWritesTheRecord()
    {
        var setters = typeof(UserData).GetProperties()
            .Select(p => p.SetMethod)
            .Where(m => m != null)
            .ToHashSet();
        Assert.NotEmpty(setters);

        var writers = new List<string>();
        foreach (var type in typeof(UserData).Assembly.GetTypes())
        {
            if (type.Namespace == typeof(UserData).Namespace)
                continue;
            foreach (var method in MethodsOf(type))
            {
                foreach (var called in CalledMethods(method))
                {
                    if (called is MethodInfo info && setters.Contains(info))
                        writers.Add($"{type.FullName}.{method.Name} sets {info.Name["set_".Length..]}");
                }
            }
        }
        Assert.True(writers.Count == 0, string.Join("\n", writers));
    }

    [Fact]
    public void TheScanFindsASetterCall()
    {
        // Guards the scan itself: the store, inside the namespace, does write the record, from the
        // lambdas of its key table, which the compiler puts in a nested type the scan must reach too.
        var store = typeof(UserDataStore);
        var methods = store.GetNestedTypes(BindingFlags.NonPublic).Prepend(store).SelectMany(MethodsOf);
        Assert.Contains(methods.SelectMany(CalledMethods), m => m.Name == "set_coin" && m.DeclaringType == typeof(UserData));
    }

    private static IEnumerable<MethodBase> MethodsOf(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
            | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var m in type.GetMethods(all))
            yield return m;
        foreach (var c in type.GetConstructors(all))
            yield return c;
    }

    private static IEnumerable<MethodBase> CalledMethods(MethodBase method)
    {
        byte[]? il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null)
            yield break;
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            OpCode op = OpCodesByValue[value];
            i += op.Size;
            if (op.OperandType == OperandType.InlineMethod)
            {
                int token = BitConverter.ToInt32(il, i);
                MethodBase? target = null;
                try
                {
                    target = method.Module.ResolveMethod(token, typeArgs, methodArgs);
                }
                catch (ArgumentException)
                {
                    // A call into a generic context the scan cannot close; not a record setter.
                }
                if (target != null)
                    yield return target;
            }
            i += OperandSize(op, il, i);
        }
    }

    private static int OperandSize(OpCode op, byte[] il, int at) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
        _ => 4,
    };
}
