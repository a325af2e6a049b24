namespace Vorlek.Platform;

public sealed partial class Engine
{
    readonly List<Func<bool>> _animationSources = new();

    /// <summary>
    /// Something on screen moves by itself this frame (a world whose bodies move, say), so a host that draws
    /// only when something changed must keep drawing. Systems add a check with <see cref="AddAnimationSource"/>.
    /// </summary>
    public bool IsAnimating
    {
        get
        {
            for (int i = 0; i < _animationSources.Count; i++)
            {
                try { if (_animationSources[i]()) return true; }
                catch (Exception e) { Log.Exception(e, "animation check"); }
            }
            return false;
        }
    }

    /// <summary>Adds a check that says whether its system has something moving on screen.</summary>
    public void AddAnimationSource(Func<bool> isAnimating) => _animationSources.Add(isAnimating);

    public void RemoveAnimationSource(Func<bool> isAnimating) => _animationSources.Remove(isAnimating);
}
