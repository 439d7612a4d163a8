namespace Soakworks.Engine.Scheduling;

/// <summary>
/// A stored call: a plain action, or an action with one state argument kept without a closure. Reference-type
/// state is stored as it is; value-type state goes into a pooled box that <see cref="Clear"/> hands back, so a
/// call with a struct argument does not box per use.
/// </summary>
internal struct Callback
{
    private Delegate? _action;
    private object? _state;
    private Action<Delegate, object?>? _invoke;
    private Action<object>? _release;

    public readonly bool isSet => _action != null;

    public static Callback Of(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return new Callback { _action = action };
    }

    public static Callback Of<T>(Action<T> action, T state)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (typeof(T).IsValueType)
        {
            var box = ValueBox<T>.Rent(state);
            return new Callback { _action = action, _state = box, _invoke = ValueBox<T>.s_invoke, _release = ValueBox<T>.s_release };
        }
        return new Callback { _action = action, _state = state, _invoke = ReferenceInvoker<T>.s_invoke };
    }

    public readonly void Invoke()
    {
        if (_action == null) return;
        if (_invoke == null) ((Action)_action)();
        else _invoke(_action, _state);
    }

    /// <summary>Forgets the call (and returns a value box to its pool). Safe to call twice.</summary>
    public void Clear()
    {
        if (_release != null && _state != null) _release(_state);
        this = default;
    }

    private static class ReferenceInvoker<T>
    {
        public static readonly Action<Delegate, object?> s_invoke = static (d, s) => ((Action<T>)d)((T)s!);
    }

    private sealed class ValueBox<T>
    {
        [ThreadStatic] private static Stack<ValueBox<T>>? t_free;

        public static readonly Action<Delegate, object?> s_invoke = static (d, s) => ((Action<T>)d)(((ValueBox<T>)s!)._value);
        public static readonly Action<object> s_release = static s => ((ValueBox<T>)s).Release();

        private T _value = default!;
        private bool _rented;

        public static ValueBox<T> Rent(T value)
        {
            var free = t_free ??= new Stack<ValueBox<T>>();
            var box = free.Count > 0 ? free.Pop() : new ValueBox<T>();
            box._value = value;
            box._rented = true;
            return box;
        }

        private void Release()
        {
            if (!_rented) throw new InvalidOperationException("A call state box was returned twice.");
            _rented = false;
            _value = default!;
            (t_free ??= new Stack<ValueBox<T>>()).Push(this);
        }
    }
}
