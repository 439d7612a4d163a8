using System.Globalization;
using Soakworks.Engine.Core;

namespace Soakworks.Game.Facilities;

/// <summary>
/// The child names every facility tree has, as the authoring step reads them: "MainModel/PrepareModel/Canvas/
/// NeedStuffText", "MainModel/CompleteModel", "UnlockModel/UnlockRing", "UnlockModel/Canvas/NeedMoneyText",
/// "PushPoint", "MoneyPoints/MoneyPoint0…" (twice the kind's base slots) with "MoneyPoints/ExclamationEffect",
/// and "CustomerPoint0…"/"CustomerUsePoint0…". Facility prefabs start from this and add their look.
/// </summary>
public static class FacilitySkeleton
{
    public static GameObject Build(string name, Transform? parent, int baseMoneySlots, int customerPoints, bool withPrepareModel)
    {
        var go = new GameObject(name, parent);
        var main = new GameObject("MainModel", go.transform);
        if (withPrepareModel)
        {
            var prepare = new GameObject("PrepareModel", main.transform);
            var canvas = new GameObject("Canvas", prepare.transform);
            new GameObject("NeedStuffText", canvas.transform);
        }
        new GameObject("CompleteModel", main.transform);

        var unlock = new GameObject("UnlockModel", go.transform);
        new GameObject("UnlockRing", unlock.transform);
        var unlockCanvas = new GameObject("Canvas", unlock.transform);
        new GameObject("NeedMoneyText", unlockCanvas.transform);

        new GameObject("PushPoint", go.transform);

        var money = new GameObject("MoneyPoints", go.transform);
        for (int i = 0; i < baseMoneySlots * 2; i++)
            new GameObject("MoneyPoint" + i.ToString(CultureInfo.InvariantCulture), money.transform);
        new GameObject("ExclamationEffect", money.transform);

        for (int i = 0; i < customerPoints; i++)
        {
            new GameObject("CustomerPoint" + i.ToString(CultureInfo.InvariantCulture), go.transform);
            new GameObject("CustomerUsePoint" + i.ToString(CultureInfo.InvariantCulture), go.transform);
        }
        return go;
    }
}
