/*
 * Connects a facility's fields to the objects in its tree by looking them up under fixed names.
 * InitInspector does the work through Child, which resolves a path, and FirstBoxTrigger, which
 * picks the collider. It needs the finished tree, since a child added later is not picked up until
 * it runs again. Single references and money points are refreshed on each run, while customer
 * lists that already have entries are kept.
 */
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;

namespace Soakworks.Game.Facilities;

// The authoring aid: references filled from the children's names, run by the prefab builders after a
// facility's tree is built (there is no editor to fill them by hand).
public partial class Facility
{
    /// <summary>
    /// These paths start at the facility's own transform, so a builder must use exactly these names
    /// and nesting.
    /// </summary>
    public const string MainModelPath = "MainModel";
    public const string PrepareModelPath = "MainModel/PrepareModel";
    public const string CompleteModelPath = "MainModel/CompleteModel";
    public const string NeedStuffTextPath = "MainModel/PrepareModel/Canvas/NeedStuffText";
    public const string UnlockModelPath = "UnlockModel";
    public const string UnlockRingPath = "UnlockModel/UnlockRing";
    public const string NeedMoneyTextPath = "UnlockModel/Canvas/NeedMoneyText";
    public const string PushPointPath = "PushPoint";
    public const string MoneyPointsPath = "MoneyPoints";
    public const string ExclamationEffectPath = "MoneyPoints/ExclamationEffect";
    /// <summary>
    /// This and the two names below are matched as part of a child's name, so numbered names such
    /// as MoneyPoint3 count. CustomerUsePoint does not contain CustomerPoint, which keeps the two
    /// customer lists apart.
    /// </summary>
    public const string MoneyPointName = "MoneyPoint";
    public const string CustomerPointName = "CustomerPoint";
    public const string CustomerUsePointName = "CustomerUsePoint";

    /// <summary>
    /// Fills the references from the facility object's children by name. A missing child leaves its reference
    /// as it was; the customer point lists are filled only when empty.
    /// </summary>
    public void InitInspector()
    {
        prepareModel = Child(PrepareModelPath) ?? prepareModel;
        completeModel = Child(CompleteModelPath) ?? completeModel;
        unlockModel = Child(UnlockModelPath) ?? unlockModel;
        mainModel = Child(MainModelPath) ?? mainModel;
        pushPoint = Child(PushPointPath) ?? pushPoint;
        facilityCollider = FirstBoxTrigger() ?? facilityCollider;
        // A child that exists but lacks the component also leaves the old reference in place.
        unlockRing = Child(UnlockRingPath)?.GetComponent<MeshRenderer>() ?? unlockRing;
        needStuffText = Child(NeedStuffTextPath)?.GetComponent<Text>() ?? needStuffText;
        needMoneyText = Child(NeedMoneyTextPath)?.GetComponent<Text>() ?? needMoneyText;
        exclamationEffect = Child(ExclamationEffectPath) ?? exclamationEffect;

        if (transform.Find(MoneyPointsPath) is { } moneyPoints)
        {
            // Emptied first, so a second run does not list the points twice.
            moneyObjPoints.Clear();
            for (int i = 0; i < moneyPoints.childCount; i++)
            {
                var child = moneyPoints.GetChild(i).gameObject;
                if (child.name.Contains(MoneyPointName, StringComparison.Ordinal)) moneyObjPoints.Add(child);
            }
            // Counts all children of the group, not just the matched points, and leaves one out;
            // ExclamationEffect lives in this group too. Eight points plus the effect give (9 - 1)
            // / 2 = 4, and an empty group gives 0.
            maxMoneyObjCount = (moneyPoints.childCount - 1) / 2;
        }

        if (customerPointList.Count == 0)
        {
            // Looks at direct children only, and their order becomes the list's order.
            for (int i = 0; i < transform.childCount; i++)
            {
                var child = transform.GetChild(i).gameObject;
                if (child.name.Contains(CustomerPointName, StringComparison.Ordinal)) customerPointList.Add(child);
            }
        }
        if (customerUsePoints.Count == 0)
        {
            // Must follow the customer points, whose count is the limit here: with two customer
            // points and three use points, only the first two are taken.
            for (int i = 0; i < transform.childCount && customerUsePoints.Count < customerPointList.Count; i++)
            {
                var child = transform.GetChild(i).gameObject;
                if (child.name.Contains(CustomerUsePointName, StringComparison.Ordinal)) customerUsePoints.Add(child);
            }
        }
    }

    private GameObject? Child(string path) => transform.Find(path)?.gameObject;

    private BoxCollider? FirstBoxTrigger()
    {
        // Inactive objects are searched as well, so a hidden part's trigger can be found; with
        // several triggers, the first one returned wins.
        var boxes = gameObject.GetComponentsInChildren<BoxCollider>(includeInactive: true);
        for (int i = 0; i < boxes.Length; i++)
            if (boxes[i].isTrigger) return boxes[i];
        return null;
    }
}
