namespace Soakworks.Game.Economy;

/// <summary>The easing of the money animations: the tween facility's default, out-quad.</summary>
internal static class WalletEase
{
    public static float OutQuad(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float u = 1f - t;
        return 1f - u * u;
    }
}
