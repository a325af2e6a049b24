using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

/// <summary>Small operations the lessons share: random picks, slices, geometry, hierarchy, timed animations.</summary>
public static partial class Utils
{
    public static readonly Color Transparent = new(1, 1, 1, 0);
    public static readonly Color Base = Color.FromBytes(60, 60, 60, 255);
    public static readonly Color Green = Color.FromBytes(17, 104, 119, 255);
    public static readonly char[] Vocals = { 'A', 'E', 'I', 'O', 'U' };
    public static readonly char[] Alphabet = { 'A', 'B', 'C', 'D' };

    public const string MatchEmailPattern =
        @"^(([\w-]+\.)+[\w-]+|([a-zA-Z]{1}|[\w-]{2,}))@((([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])){1}|([a-zA-Z]+[\w-]+\.)+[a-zA-Z]{2,4})$";

    static readonly Regex EmailRegex = new(MatchEmailPattern, RegexOptions.Compiled, TimeSpan.FromSeconds(1));

    // ---- random and collections ----

    /// <summary>A uniform integer in [0, max) that is not in <paramref name="whitout"/>; callers leave one free.</summary>
    public static int GetRandom(int max, int[] whitout)
    {
        if (max <= 0) return 0;
        var excluded = new HashSet<int>(whitout ?? Array.Empty<int>());
        // A range with nothing free would draw forever; give the lowest value instead of hanging.
        bool anyFree = false;
        for (int i = 0; i < max && !anyFree; i++) anyFree = !excluded.Contains(i);
        if (!anyFree) return 0;
        while (true)
        {
            int v = Game.Random.Range(0, max);
            if (!excluded.Contains(v)) return v;
        }
    }

    /// <summary>Puts the elements in an order drawn uniformly over all orders.</summary>
    public static void Shuffle<T>(T[] array)
    {
        // Swapping each element with any place of the whole range favours some orders (n^n draws for n!
        // orders); drawing only among the places not yet settled gives every order the same chance.
        for (int i = array.Length - 1; i > 0; i--)
        {
            int j = Game.Random.Range(0, i + 1);
            (array[i], array[j]) = (array[j], array[i]);
        }
    }

    /// <summary>Puts the elements in an order drawn uniformly over all orders.</summary>
    public static void Shuffle<T>(List<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = Game.Random.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    public static void Split<T>(T[] array, int index, out T[] first, out T[] second)
    {
        int cut = Math.Clamp(index, 0, array.Length);
        first = array[..cut];
        second = array[cut..];
    }

    public static int EnumLenght<T>() where T : struct, Enum => Enum.GetValues<T>().Length;

    public static Vector2 RandomDirection()
    {
        var v = new Vector2(Game.Random.Range(-1f, 1f), Game.Random.Range(-1f, 1f));
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }

    public static bool IsPair(int n) => n % 2 == 0;

    // ---- text and slices ----

    public static string GetText(string[] data, int pos) => pos >= 0 && pos < data.Length ? data[pos] : "";

    public static string RestFirstChar(string text) => text.Substring(1);

    public static string FirstLetterToUpperCaseOrConvertNullToEmptyString(string? s)
    {
        if (string.IsNullOrEmpty(s)) return "";
        int n = char.IsHighSurrogate(s[0]) && s.Length > 1 ? 2 : 1;
        return s[..n].ToUpper(CultureInfo.CurrentCulture) + s[n..];
    }

    public static bool IsEmail(string? email)
    {
        if (email == null) return false;
        // '$' also matches before a final line break: the match must cover the whole text.
        try { var m = EmailRegex.Match(email); return m.Success && m.Length == email.Length; }
        catch (RegexMatchTimeoutException) { return false; }
    }

    // ---- hierarchy and geometry ----

    public static void RemoveAllChildren(Node t)
    {
        foreach (var c in t.Children.ToArray()) c.Destroy();
    }

    public static void RemoveAllChildren(Component t) => RemoveAllChildren(t.Node);

    public static void MakeTheYoungestChild(Node t) => t.SetAsLastSibling();
    public static void MakeTheYoungestChild(Component t) => t.Node.SetAsLastSibling();

    /// <summary>
    /// Moves the node to a random place among its siblings. Callers move each element of a set of choices
    /// once, one after another; the elements moved under one parent in one frame are one round, and each
    /// newcomer takes a uniformly drawn rank among those moved before it, within the places they hold, so
    /// every order of the set is equally likely and the siblings left out keep their places. The first of
    /// a round goes to any place among all its siblings. The captions of a round share one best-fit size,
    /// so no choice stands out by its size either.
    /// </summary>
    public static void Sort(Node t)
    {
        var parent = t.Parent;
        if (parent == null)
        {
            int count = t.Scene?.Roots.Count ?? 1;
            t.SiblingIndex = Game.Random.Range(0, count);
            return;
        }
        var round = SortRounds.GetOrCreateValue(parent);
        long frame = Game.Clock.Frame;
        if (round.Frame != frame || round.Members.Any(m => m.IsDestroyed || m.Parent != parent))
        {
            round.Frame = frame;
            round.Members.Clear();
            round.Captions = new FitGroup();
        }
        round.Members.Remove(t);
        if (round.Members.Count == 0) t.SiblingIndex = Game.Random.Range(0, parent.ChildCount);
        else
        {
            var members = round.Members.OrderBy(m => m.SiblingIndex).ToList();
            var places = members.Select(m => m.SiblingIndex).Append(t.SiblingIndex).Order().ToArray();
            members.Insert(Game.Random.Range(0, members.Count + 1), t);
            var order = parent.Children.ToArray();
            for (int k = 0; k < places.Length; k++) order[places[k]] = members[k];
            for (int i = 0; i < order.Length; i++)
                if (order[i].SiblingIndex != i) order[i].SiblingIndex = i;
        }
        round.Members.Add(t);
        if (t.GetInChildren<TextLabel>(includeInactive: true) is { } caption) caption.FitGroup = round.Captions;
    }

    sealed class SortRound
    {
        public long Frame = -1;
        public readonly List<Node> Members = new();
        public FitGroup Captions = new();
    }

    static readonly ConditionalWeakTable<Node, SortRound> SortRounds = new();

    public static void Sort(Component t) => Sort(t.Node);

    public static T? GetComponentInChild<T>(Node parent, string childName) where T : class
    {
        foreach (var c in parent.Children)
            if (c.Name == childName && !c.IsDestroyed) return c.Get<T>();
        return null;
    }

    public static T? GetComponentInChild<T>(Component parent, string childName) where T : class =>
        GetComponentInChild<T>(parent.Node, childName);

    public static void SetVerticalSize(UiRect rt, float size) => rt.SetSizeWithCurrentAnchors(1, size);

    /// <summary>Screen rectangle of an element from its world corners: lower corner rounded up, upper
    /// corner rounded down. The corners are normalised first, so a turned element keeps its area.</summary>
    public static RectF GetScreenCoordinates(UiRect uiElement)
    {
        var b = uiElement.WorldBounds;
        float x0 = MathF.Ceiling(b.XMin), y0 = MathF.Ceiling(b.YMin);
        float x1 = MathF.Floor(b.XMax), y1 = MathF.Floor(b.YMax);
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    public static bool Overlaps(UiRect rt, UiRect otherRectTransform) =>
        GetScreenCoordinates(rt).Overlaps(GetScreenCoordinates(otherRectTransform));

    // ---- timed routines (the caller starts them on one of its behaviours) ----

    public static IEnumerator DelayedCallback(float time, Vorlek.Callbacks.OnComplete callback)
    {
        yield return Wait.Seconds(time);
        callback();
    }

    public static IEnumerator Move(Transform transform, Vector3 targetPosition, float totalTime = 1)
    {
        var start = transform.Position;
        return Timed(totalTime, p => transform.Position = Vector3.Lerp(start, targetPosition, p));
    }

    public static IEnumerator MoveAnchored(UiRect rectTransform, Vector2 targetPosition, float totalTime = 1)
    {
        var start = rectTransform.AnchoredPosition;
        return Timed(totalTime, p => rectTransform.AnchoredPosition = Vector2.Lerp(start, targetPosition, p));
    }

    public static IEnumerator SpinAppear(UiRect rectTransform, int spins, float totalTime = 1)
    {
        rectTransform.LocalScale = Vector3.Zero;
        return Timed(totalTime, p =>
        {
            rectTransform.LocalScale = new Vector3(p);
            rectTransform.EulerAngles = rectTransform.EulerAngles with { Z = p * spins * 360f % 360f };
        });
    }

    /// <summary>Each frame adds the frame time and applies the progress min(1, t / total); it ends after
    /// the frame in which t passes the total time, so the last step lands exactly on 1.</summary>
    static IEnumerator Timed(float totalTime, Action<float> apply)
    {
        float t = 0;
        do
        {
            t += Game.Clock.Delta;
            apply(totalTime <= 0 ? 1 : Math.Clamp(t / totalTime, 0, 1));
            yield return null;
        } while (t <= totalTime);
    }

    // ---- tweened appearances ----

    public static void Appear(Node t, Ease ease = Ease.OutQuad, float time = 0.75f)
    {
        t.Transform.LocalScale = Vector3.Zero;
        t.SetActive(true);
        t.Transform.TweenScale(1f, time).SetEase(ease);
    }

    public static void Appear(Component t, Ease ease = Ease.OutQuad, float time = 0.75f) => Appear(t.Node, ease, time);

    public static void Disappear(Node t, Ease ease = Ease.OutQuad, float time = 0.75f, Vorlek.Callbacks.OnComplete? onComplete = null)
    {
        t.Transform.TweenScale(0f, time).SetEase(ease).OnComplete(() =>
        {
            t.SetActive(false);
            onComplete?.Invoke();
        });
    }

    public static void Disappear(Component t, Ease ease = Ease.OutQuad, float time = 0.75f, Vorlek.Callbacks.OnComplete? onComplete = null) =>
        Disappear(t.Node, ease, time, onComplete);
}
