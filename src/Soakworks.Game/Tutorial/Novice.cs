using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Scheduling;
using Soakworks.Game.Facilities;
using Soakworks.Game.Saves;
using Soakworks.Game.Seam;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Tutorial;

/// <summary>
/// The first-run tutorial of a map: floating arrows lead the player through the core loop (take supplies at
/// the rack, bring them to the three foot baths, wait for money, pick it up, pay for the next foot bath). The
/// rack and the five tutorial foot baths report events; every event numbered above the current step moves it
/// on by exactly one, and the step is saved, so a restart resumes it. While it runs the meta-game stays off;
/// 2 s of real time after the last step it starts the meta-game and goes. Once a map's save holds "Novice" it
/// never runs there again.
/// </summary>
public sealed class Novice : Component
{
    public const int LastStep = 5;
    public const float ArrowHeight = 2f;

    /// <summary>Real seconds between the last step and the start of the meta-game.</summary>
    public const float StartOthersDelay = 2f;

    public const int FootBathCount = 5;

    public static Novice? Instance => World.Current?.Instances.Get<Novice>();

    public int stepNum;

    /// <summary>The foot bath named by the last event.</summary>
    public int childNum;

    /// <summary>The arrow markers (at least three).</summary>
    public GameObject[] arrows = [];

    public StuffRack? stuffRack;

    /// <summary>The five tutorial foot baths; entry i is the one whose number is i.</summary>
    public Facility?[] footBathBuckets = new Facility?[FootBathCount];

    private Action<int, int>? _completeStep;
    private bool _holdsMeta;
    private CallHandle _end;

    /// <summary>The tutorial ran to its end on this map (its last step waits for the meta-game's start).</summary>
    public bool isEnding => _end.isPending;

    protected override void OnCreate()
    {
        if (SceneData.HasKey(SaveKeys.Map.Novice))
        {
            GameObject.Destroy(gameObject);
            return;
        }
        world.Instances.Set(this);
        MetaStart.Of(world).Hold();
        _holdsMeta = true;
        stepNum = SceneData.GetInt(SaveKeys.Map.stepNum);
        childNum = SceneData.GetInt(SaveKeys.Map.childNum);
        ClampSavedStep();
    }

    /// <summary>A saved step or foot bath out of range (a damaged or edited save) is brought into range, with one warning.</summary>
    private void ClampSavedStep()
    {
        int step = Math.Clamp(stepNum, 0, LastStep);
        int child = Math.Clamp(childNum, 0, FootBathCount - 1);
        if (step == stepNum && child == childNum) return;
        Log.Warning($"Saved tutorial step {stepNum} (foot bath {childNum}) was out of range; it resumes at step {step} (foot bath {child}).");
        stepNum = step;
        childNum = child;
        SceneData.SetInt(SaveKeys.Map.stepNum, stepNum);
        SceneData.SetInt(SaveKeys.Map.childNum, childNum);
    }

    protected override void OnStart()
    {
        if (Instance != this) return;
        MainManager.LeftRightBarDisplayEnable(false);
        FindSceneReferences();
        _completeStep = CompleteStep;
        stuffRack?.CreateNoviceAction(_completeStep);
        for (int i = 0; i < footBathBuckets.Length; i++) footBathBuckets[i]?.CreateNoviceAction(_completeStep);
        UpdateStep();
    }

    protected override void OnDestroy()
    {
        RemoveCallbacks();
        world.Instances.Clear(this);
        if (_holdsMeta) MetaStart.Of(world).Release();
        _holdsMeta = false;
    }

    /// <summary>The rack and foot baths the map did not hand over: the foot baths by number, and the rack in play
    /// nearest the first of them (a map has racks in rooms still closed, too).</summary>
    private void FindSceneReferences()
    {
        var registry = FacilityManager.Instance;
        if (registry == null) return;
        if (footBathBuckets.Length < FootBathCount) Array.Resize(ref footBathBuckets, FootBathCount);
        for (int i = 0; i < registry.facilities.Count; i++)
        {
            var f = registry.facilities[i];
            if (f.facilityType != FacilityType.FootBathBucket || f.facilityNum < 0 || f.facilityNum >= FootBathCount) continue;
            footBathBuckets[f.facilityNum] ??= f;
        }
        if (stuffRack != null) return;
        var near = footBathBuckets[0]?.transform.position ?? Vector3.Zero;
        float best = float.MaxValue;
        foreach (var rack in world.FindObjectsOfType<StuffRack>(includeInactive: true))
        {
            // A rack in play beats any rack of a closed room.
            float d = Vector3.DistanceSquared(rack.transform.position, near) + (rack.gameObject.activeInHierarchy ? 0f : 1e6f);
            if (d < best)
            {
                best = d;
                stuffRack = rack;
            }
        }
    }

    /// <summary>An event of the rack or a foot bath: above the current step it moves the tutorial on by one.</summary>
    public void CompleteStep(int num, int child)
    {
        if (stepNum >= num || stepNum >= LastStep) return;
        stepNum++;
        childNum = Math.Clamp(child, 0, FootBathCount - 1);
        SceneData.SetInt(SaveKeys.Map.stepNum, stepNum);
        SceneData.SetInt(SaveKeys.Map.childNum, childNum);
        UpdateStep();
    }

    /// <summary>Shows the arrows of the current step.</summary>
    public void UpdateStep()
    {
        switch (stepNum)
        {
            case 0:
                ShowOnly(0, stuffRack?.transform);
                break;
            case 1:
                HideAll();
                Show(0, footBathBuckets[0]?.transform);
                Show(1, footBathBuckets[1]?.transform);
                Show(2, footBathBuckets[2]?.transform);
                break;
            case 2:
                HideAll();
                break;
            case 3:
                var bath = footBathBuckets[childNum];
                var slot = bath != null && bath.moneyObjPoints.Count > 0 ? bath.moneyObjPoints[0]?.transform : bath?.transform;
                ShowOnly(Math.Min(childNum, arrows.Length - 1), slot);
                break;
            case 4:
                // The step waits for a foot bath to be bought; with both bought already (early purchases move the
                // tutorial one step only) nothing could end it, and the meta-game and the rings would stay off.
                if (!IsLocked(footBathBuckets[3]) && !IsLocked(footBathBuckets[4]))
                {
                    CompleteStep(LastStep, 3);
                    return;
                }
                HideAll();
                Show(0, footBathBuckets[3]?.transform);
                Show(1, footBathBuckets[4]?.transform);
                break;
            default:
                HideAll();
                SceneData.SetString(SaveKeys.Map.Novice, "Novice");
                RemoveCallbacks();
                _end.Cancel();
                _end = world.Scheduler.Add(this, StartOthersDelay, static n => n.End(), this, unscaled: true);
                break;
        }
    }

    /// <summary>The tutorial is over: the meta-game starts and the tutorial's object goes.</summary>
    private void End()
    {
        if (_holdsMeta) MetaStart.Of(world).Release();
        _holdsMeta = false;
        MainManager.Instance?.StartOthers();
        GameObject.Destroy(gameObject);
    }

    private static bool IsLocked(Facility? f) => f != null && f.facilityData.facilityState == AreaState.Lock;

    private void RemoveCallbacks()
    {
        if (_completeStep == null) return;
        if (stuffRack != null) stuffRack.noviceAction -= _completeStep;
        for (int i = 0; i < footBathBuckets.Length; i++)
            if (footBathBuckets[i] is { } f) f.noviceAction -= _completeStep;
        _completeStep = null;
    }

    private void ShowOnly(int index, Transform? above)
    {
        HideAll();
        Show(index, above);
    }

    private void Show(int index, Transform? above)
    {
        if (index < 0 || index >= arrows.Length || arrows[index] == null || above == null) return;
        var arrow = arrows[index];
        arrow.transform.position = above.position + new Vector3(0f, ArrowHeight, 0f);
        arrow.SetActive(true);
    }

    private void HideAll()
    {
        for (int i = 0; i < arrows.Length; i++)
            if (arrows[i] is { destroyed: false } a && a.activeSelf) a.SetActive(false);
    }

    /// <summary>The arrow of <paramref name="index"/> is on screen.</summary>
    public bool IsArrowShown(int index) => index >= 0 && index < arrows.Length && arrows[index] is { destroyed: false } a && a.activeSelf;
}
