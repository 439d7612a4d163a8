using Soakworks.Engine.Core;

namespace Soakworks.Engine.Scheduling;

/// <summary>
/// Delayed calls and routines owned by a component, on its world's scheduler. The component is handed to the
/// action, so a <c>static</c> lambda makes no closure:
/// <c>this.Invoke(nameof(GetCustomer), d, static f => f.GetCustomer());</c> … <c>this.CancelInvoke(nameof(GetCustomer));</c>
/// </summary>
public static class ComponentSchedulingExtensions
{
    /// <summary>A named call on scaled game time (or unscaled real time), cancelled with <see cref="CancelInvoke(Component, string)"/>.</summary>
    public static CallHandle Invoke<T>(this T self, string name, float delay, Action<T> action, bool unscaled = false) where T : Component =>
        self.world.Scheduler.Invoke(self, name, delay, action, self, unscaled);

    public static CallHandle InvokeRepeating<T>(this T self, string name, float delay, float interval, Action<T> action, bool unscaled = false) where T : Component =>
        self.world.Scheduler.InvokeRepeating(self, name, delay, interval, action, self, unscaled);

    /// <summary>An unnamed call; keep the handle to cancel it.</summary>
    public static CallHandle After<T>(this T self, float delay, Action<T> action, bool unscaled = false) where T : Component =>
        self.world.Scheduler.Add(self, delay, action, self, unscaled);

    public static int CancelInvoke(this Component self, string name) => self.world.Scheduler.CancelInvoke(self, name);

    public static int CancelInvoke(this Component self) => self.world.Scheduler.CancelInvoke(self);

    public static bool IsInvoking(this Component self, string name) => self.world.Scheduler.IsInvoking(self, name);

    public static bool IsInvoking(this Component self) => self.world.Scheduler.IsInvoking(self);

    public static RoutineHandle StartRoutine(this Component self, IEnumerator<Wait> routine) => self.world.Scheduler.StartRoutine(self, routine);

    public static bool StopRoutine(this Component self, RoutineHandle handle) => handle.runner?.owner == self && handle.Stop();

    public static int StopAllRoutines(this Component self) => self.world.Scheduler.StopAllRoutines(self);
}
