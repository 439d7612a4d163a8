using System.Numerics;
using BenchmarkDotNet.Attributes;
using Soakworks.Engine.Core;
using Soakworks.Engine.Tweening;

namespace Soakworks.Bench.Engine;

/// <summary>
/// Making and finishing tweens in a steady stream, as money flights and button presses do: each frame 10 short
/// moves with a completion callback and 2 sequences are made, and as many finish. Shows the pool at work:
/// 0 bytes per frame once warm.
/// </summary>
[MemoryDiagnoser]
public class TweenChurnBenchmarks
{
    private World _world = null!;
    private Transform[] _targets = null!;
    private int _next;
    private int _done;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 3);
        _targets = new Transform[240];
        for (int i = 0; i < _targets.Length; i++) _targets[i] = new GameObject("t" + i).transform;
        for (int i = 0; i < 300; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        for (int i = 0; i < 10; i++)
        {
            var t = _targets[_next++ % _targets.Length];
            t.DOLocalMove(new Vector3(i, 1f, 0f), 0.25f).SetUpdate(true).OnComplete(static b => b._done++, this);
        }
        for (int i = 0; i < 2; i++)
        {
            var t = _targets[_next++ % _targets.Length];
            DOTween.Sequence()
                .AppendInterval(0.05f)
                .Append(t.DOScale(1.3f, 0.1f))
                .Join(t.DOMoveY(2f, 0.1f))
                .AppendCallback(static b => b._done++, this)
                .Append(t.DOScale(1f, 0.1f))
                .SetUpdate(true);
        }
        _world.Tick(1f / 60f);
    }
}
