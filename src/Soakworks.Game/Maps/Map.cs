using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Scheduling;
using Soakworks.Engine.Tweening;
using Soakworks.Engine.UI;
using Soakworks.Game.Hud;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Maps;

/// <summary>
/// The map panel: a picture of the places, panned by dragging, that dissolves in and out; one button per map
/// with the you-are-here marker on the map being played. Choosing another map flies the aeroplane along an arc
/// from this map's button to the chosen one, saves the choice at once, and then loads that map behind the
/// loader's cover. Once the flight starts the switch is one-way: the cover takes every press.
/// </summary>
public sealed class Map : Component
{
    public const float DissolveDur = 1f;
    public const float FlightDur = 1f;
    public const float ArcHeight = 250f;
    public const string ButtonName = "MapBtn";

    public static Map? Instance => World.Current?.Instances.Get<Map>();

    public Canvas? canvas;
    public List<MapBtn> mapBtns = new();
    public UIDissolve? uiDissolve;
    public GameObject? coverImg;
    public ScrollRect? mapScrollRect;
    public GameObject? airPlane;
    public MapBtn? curMapBtn;
    public MapBtn? tarMapBtn;

    private Tween _dissolve, _flight;

    /// <summary>True from the start of a flight until the new map replaces this one (or the switch is dropped).</summary>
    public bool isSwitching { get; private set; }

    /// <summary>True while the flight has landed and waits for an advertisement or a dialog to close.</summary>
    public bool isWaitingToLoad { get; private set; }

    protected override void OnCreate() => world.Instances.Set(this);

    protected override void OnDestroy() => world.Instances.Clear(this);

    protected override void OnStart()
    {
        for (int i = 0; i < mapBtns.Count; i++) mapBtns[i].UpdateBtn();
        if (uiDissolve != null) uiDissolve.Range = 1f;
        if (mapScrollRect != null) mapScrollRect.enabled = false;
        coverImg?.SetActive(false);
        airPlane?.SetActive(false);
        MainScreen.Instance?.ShowFeatureButton(ButtonName, MapBtnOnclick);
        MainManager.Instance?.RegisterPanelClose(UIPanel.Map, CloseBtnOnclick);
    }

    public void MapBtnOnclick()
    {
        if (MainManager.curUIPanel != UIPanel.Main) return;
        AudioManager.PlayClickSound();
        MainManager.TryOpenPanel(UIPanel.Map);
        if (canvas != null) canvas.enabled = true;
        _dissolve.Kill();
        if (uiDissolve == null)
        {
            EnablePanning();
            return;
        }
        uiDissolve.Range = 1f;
        _dissolve = DOTween.To(uiDissolve, static d => d.Range, static (d, v) => d.Range = v, 0f, DissolveDur)
            .OnComplete(static m => m.EnablePanning(), this);
    }

    public void CloseBtnOnclick()
    {
        // A switch in flight is one-way: neither the close button (under the cover) nor Escape stops it.
        if (MainManager.curUIPanel != UIPanel.Map || isSwitching) return;
        AudioManager.PlayClickSound();
        MainManager.TryClosePanel(UIPanel.Map);
        if (mapScrollRect != null) mapScrollRect.enabled = false;
        _dissolve.Kill();
        if (uiDissolve == null)
        {
            Closed();
            return;
        }
        _dissolve = DOTween.To(uiDissolve, static d => d.Range, static (d, v) => d.Range = v, 1f, DissolveDur)
            .OnComplete(static m => m.Closed(), this);
    }

    private void EnablePanning()
    {
        if (mapScrollRect != null && MainManager.curUIPanel == UIPanel.Map) mapScrollRect.enabled = true;
    }

    private void Closed()
    {
        if (canvas != null && MainManager.curUIPanel != UIPanel.Map) canvas.enabled = false;
    }

    /// <summary>The bend of the arc from <paramref name="s"/> to <paramref name="t"/>: a mostly horizontal flight
    /// bends up going right and down going left; otherwise it bends left when the target lies to the right, else right.</summary>
    public static Vector3 BendDirection(Vector3 s, Vector3 t)
    {
        if (MathF.Abs(t.X - s.X) > MathF.Abs(t.Y - s.Y)) return t.X > s.X ? Vector3.UnitY : -Vector3.UnitY;
        return t.X > s.X ? -Vector3.UnitX : Vector3.UnitX;
    }

    public void GoOtherMap(MapBtn mapBtn)
    {
        ArgumentNullException.ThrowIfNull(mapBtn);
        // A load already running (or a switch in flight) takes no second one; nothing is covered or saved.
        if (isSwitching || SceneLoader.instance is { LoadAble: false }) return;
        isSwitching = true;
        coverImg?.SetActive(true);
        tarMapBtn = mapBtn;

        var s = curMapBtn != null ? curMapBtn.transform.localPosition : Vector3.Zero;
        var t = mapBtn.transform.localPosition;
        Span<Vector3> path = stackalloc Vector3[CommonUnit.BallPathPointCount];
        CommonUnit.FillBallPath(s, t, ArcHeight, BendDirection(s, t), path);
        if (airPlane != null)
        {
            var plane = airPlane.transform;
            plane.localPosition = s;
            airPlane.SetActive(true);
            plane.localScale = t.X > s.X ? new Vector3(-1, 1, 1) : Vector3.One;
            _flight.Kill();
            _flight = plane.DOLocalPath(path, FlightDur).SetEase(Ease.Linear).OnComplete(static m => m.Landed(), this);
        }
        else
        {
            this.Invoke(nameof(Landed), FlightDur, static m => m.Landed());
        }
        // Saved as the flight starts: an app closed during the flight opens on the chosen map.
        Config.SetMapName(mapBtn.mapName);
    }

    private void Landed() => this.StartRoutine(LoadWhenFree());

    /// <summary>An advertisement on screen (game time stopped) or another panel or dialog that opened over the
    /// map holds the load until it is gone, so the new map never starts under it.</summary>
    private bool Held() => world.Clock.timeScale <= 0f || MainManager.curUIPanel is not (UIPanel.Map or UIPanel.Main);

    private IEnumerator<Wait> LoadWhenFree()
    {
        isWaitingToLoad = true;
        while (Held()) yield return Wait.NextFrame;
        isWaitingToLoad = false;
        var loader = SceneLoader.instance;
        if (tarMapBtn == null || loader == null || !loader.LoadScene(tarMapBtn.mapName)) DropSwitch();
    }

    /// <summary>The load was refused (another one runs): the panel comes back as it was, and the saved choice is
    /// the map still being played.</summary>
    private void DropSwitch()
    {
        isSwitching = false;
        coverImg?.SetActive(false);
        airPlane?.SetActive(false);
        tarMapBtn = null;
        Config.SetMapName(Config.mapName);
    }
}
