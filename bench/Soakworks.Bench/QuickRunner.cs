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

    // The whole pass stays well under a minute however many benchmarks there are: the measured runs share
    // this budget, each between the floor and the ceiling (set-ups come on top).
    private static readonly TimeSpan s_totalBudget = TimeSpan.FromSeconds(24);
    private static readonly TimeSpan s_minBudget = TimeSpan.FromMilliseconds(400);
    private static readonly TimeSpan s_maxBudget = TimeSpan.FromSeconds(2);

    // Warm-up ends after WarmupCalls calls or this long, whichever comes first, so a slow benchmark (a
    // whole-graph rescan of milliseconds) does not spend its share warming up.
    private static readonly TimeSpan s_warmupLimit = TimeSpan.FromMilliseconds(300);

    public static int Run(Assembly assembly, string? filter)
    {
        var selected = new List<(Type type, MethodInfo method, Action<object> apply, string label)>();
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
                    selected.Add((type, method, combo.apply, label));
                }
            }
        }
        if (selected.Count == 0)
        {
            Console.Error.WriteLine(filter == null ? "No benchmarks found." : $"No benchmark matches '{filter}'.");
            return 1;
        }
        var budget = TimeSpan.FromTicks(Math.Clamp(s_totalBudget.Ticks / selected.Count, s_minBudget.Ticks, s_maxBudget.Ticks));
        foreach (var (type, method, apply, label) in selected) Measure(type, method, apply, label, budget);
        return 0;
    }

    private static void Measure(Type type, MethodInfo method, Action<object> applyParams, string label, TimeSpan budget)
    {
        var instance = Activator.CreateInstance(type)!;
        applyParams(instance);
        Invoke<GlobalSetupAttribute>(type, instance);
        var call = Bind(method, instance);

        var warmup = Stopwatch.StartNew();
        for (int i = 0; i < WarmupCalls && (i < 50 || warmup.Elapsed < s_warmupLimit); i++) call();

        // Size the run so it lasts about the budget, then count every byte allocated on this thread.
        var probe = Stopwatch.StartNew();
        int probeCalls = 0;
        while (probe.Elapsed < TimeSpan.FromMilliseconds(100)) { call(); probeCalls++; }
        long calls = Math.Max(100, (long)(probeCalls * (budget.TotalMilliseconds / probe.Elapsed.TotalMilliseconds)));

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
