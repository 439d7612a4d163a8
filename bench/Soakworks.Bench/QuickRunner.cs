using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Soakworks.Bench;

/// <summary>
/// A fast sanity pass over the same benchmark classes: global setup, a warm-up, then a stopwatch and the
/// thread's allocation counter around a fixed number of calls. Not a measurement to publish (BenchmarkDotNet
/// is); it tells in seconds whether a change broke the zero-allocation or the time goal.
/// </summary>
internal static class QuickRunner
{
    private const int WarmupCalls = 2_000;
    private static readonly TimeSpan s_budget = TimeSpan.FromSeconds(2);

    public static int Run(Assembly assembly, string? filter)
    {
        int found = 0;
        foreach (var type in assembly.GetTypes())
        {
            if (!type.IsClass || type.IsAbstract || !type.IsPublic) continue;
            var methods = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
                .Where(m => m.GetCustomAttribute<BenchmarkAttribute>() != null && m.GetParameters().Length == 0)
                .ToArray();
            if (methods.Length == 0) continue;
            foreach (var combo in ParamCombinations(type))
            {
                foreach (var method in methods)
                {
                    string label = $"{type.Name}.{method.Name}{combo.label}";
                    if (filter != null && !label.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
                    found++;
                    Measure(type, method, combo.apply, label);
                }
            }
        }
        if (found == 0) Console.Error.WriteLine(filter == null ? "No benchmarks found." : $"No benchmark matches '{filter}'.");
        return found == 0 ? 1 : 0;
    }

    private static void Measure(Type type, MethodInfo method, Action<object> applyParams, string label)
    {
        var instance = Activator.CreateInstance(type)!;
        applyParams(instance);
        Invoke<GlobalSetupAttribute>(type, instance);
        var call = Bind(method, instance);

        for (int i = 0; i < WarmupCalls; i++) call();

        // Size the run so it lasts about the budget, then count every byte allocated on this thread.
        var probe = Stopwatch.StartNew();
        int probeCalls = 0;
        while (probe.Elapsed < TimeSpan.FromMilliseconds(100)) { call(); probeCalls++; }
        long calls = Math.Max(100, (long)(probeCalls * (s_budget.TotalMilliseconds / probe.Elapsed.TotalMilliseconds)));

        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int gen0Before = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        for (long i = 0; i < calls; i++) call();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        int gen0 = GC.CollectionCount(0) - gen0Before;

        Invoke<GlobalCleanupAttribute>(type, instance);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0,-60} {1,10:F4} ms/op {2,10:F1} bytes/op  gen0 {3}  ({4} ops)",
            label, sw.Elapsed.TotalMilliseconds / calls, (double)bytes / calls, gen0, calls));
    }

    private static Action Bind(MethodInfo method, object instance)
    {
        if (method.ReturnType == typeof(void)) return method.CreateDelegate<Action>(instance);
        // A value-returning benchmark: bind through Func<T> so the call itself does not box.
        var funcType = typeof(Func<>).MakeGenericType(method.ReturnType);
        var func = method.CreateDelegate(funcType, instance);
        var wrap = typeof(QuickRunner).GetMethod(nameof(Discard), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(method.ReturnType);
        return (Action)wrap.Invoke(null, [func])!;
    }

    private static Action Discard<T>(Func<T> func) => () => GC.KeepAlive(func());

    private static void Invoke<TAttribute>(Type type, object instance) where TAttribute : Attribute
    {
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            if (m.GetCustomAttribute<TAttribute>() != null) m.Invoke(instance, null);
    }

    /// <summary>Every combination of the class's [Params] values (one empty combination when it has none).</summary>
    private static IEnumerable<(string label, Action<object> apply)> ParamCombinations(Type type)
    {
        var members = type.GetMembers(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.GetCustomAttribute<ParamsAttribute>() != null && m is PropertyInfo or FieldInfo)
            .ToArray();
        IEnumerable<(string, Action<object>)> combos = [("", _ => { })];
        foreach (var member in members)
        {
            var values = member.GetCustomAttribute<ParamsAttribute>()!.Values;
            combos = combos.SelectMany(c => values.Select(v => (
                $"{c.Item1} {member.Name}={v}",
                (Action<object>)(o => { c.Item2(o); Set(member, o, v); }))));
        }
        return combos;
    }

    private static void Set(MemberInfo member, object target, object? value)
    {
        if (member is PropertyInfo p) p.SetValue(target, value);
        else ((FieldInfo)member).SetValue(target, value);
    }
}
