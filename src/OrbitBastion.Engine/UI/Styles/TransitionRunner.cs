/*
 * Keeps a list of running transitions, at most one per element and property, and plays each from a
 * start to a target value held as four-component vectors. OnTargetChanged compares two computed
 * styles and adds, replaces or removes entries without writing any value. Advance moves the
 * clocks, writes the interpolated values into each element's ResolvedStyle and queues end events
 * on the panel. ApplyCurrent writes the same values for one element and leaves the clocks alone.
 */
using System.Numerics;

namespace OrbitBastion.Engine.UI;

/// <summary>
/// Runs the style transitions of a panel on real time: opacity, translate, scale, rotate and the colours.
/// A change of a target value while a transition runs starts the new one from where the old one stood.
/// </summary>
internal sealed class TransitionRunner
{
    /// <summary>
    /// The names are matched by exact case against the style's transition property list and
    /// reported in the end event. A property added here also needs its own case in Read and Write,
    /// whose defaults handle the image tint.
    /// </summary>
    private static readonly (StyleProperty Property, string Name)[] Animatable =
    [
        (StyleProperty.Opacity, "opacity"),
        (StyleProperty.Translate, "translate"),
        (StyleProperty.Scale, "scale"),
        (StyleProperty.Rotate, "rotate"),
        (StyleProperty.BackgroundColor, "background-color"),
        (StyleProperty.Color, "color"),
        (StyleProperty.BorderColor, "border-color"),
        (StyleProperty.ImageTintColor, "image-tint-color"),
    ];

    private readonly List<Running> _running = [];
    private readonly Panel _panel;

    public TransitionRunner(Panel panel)
    {
        _panel = panel;
    }

    public int Count => _running.Count;

    /// <summary>Starts, retargets or drops transitions for the animated values that differ between the two styles.</summary>
    public void OnTargetChanged(VisualElement element, ComputedStyle previous, ComputedStyle next)
    {
        foreach ((StyleProperty property, string name) in Animatable)
        {
            // An unchanged target leaves a transition already running towards it untouched.
            if (SameValue(property, previous, next))
            {
                continue;
            }

            int index = Find(element, property);
            // The sum is tested, so a delay without a duration still makes an entry that holds the
            // start value and then jumps. A negative delay starts part of the way in: duration 1
            // and delay -0.25 begin at progress 0.25.
            if (TryFindTransition(next, name, out float duration, out float delay, out EasingMode easing) && duration + delay > 0f)
            {
                // When an entry is replaced, From comes from ResolvedStyle, so that style must
                // still hold the last value written when this runs. Elapsed starts at zero, which
                // gives the new transition its full delay and duration.
                var running = new Running
                {
                    Element = element,
                    Property = property,
                    Name = name,
                    Duration = duration,
                    Delay = delay,
                    Easing = easing,
                    From = Read(property, index >= 0 ? element.ResolvedStyle : previous),
                    To = Read(property, next),
                };
                if (index >= 0)
                {
                    _running[index] = running;
                }
                else
                {
                    _running.Add(running);
                }
            }
            else if (index >= 0)
            {
                // The new style has no transition for this property, and an entry left here would
                // keep writing values on the way to the old target.
                _running.RemoveAt(index);
            }
        }
    }

    /// <summary>Writes where the element's running transitions stand into its resolved style.</summary>
    public void ApplyCurrent(VisualElement element)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            Running r = _running[i];
            if (r.Element == element)
            {
                Write(r.Property, element.ResolvedStyle, Interpolate(r));
            }
        }
    }

    /// <summary>Moves every transition on by <paramref name="deltaSeconds"/>; finished ones raise their end event.</summary>
    public void Advance(float deltaSeconds)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            Running r = _running[i];
            r.Elapsed += deltaSeconds;
            // Running is a struct, so the copy with the new time has to be stored back.
            _running[i] = r;
            Write(r.Property, r.Element.ResolvedStyle, Interpolate(r));
            r.Element.MarkDirtyRepaint();
            if (r.Elapsed >= r.Delay + r.Duration)
            {
                // The final value has already been written above, since progress is 1 by now.
                // Stepping i back keeps the entry that slides into this slot from being skipped.
                _running.RemoveAt(i);
                i--;
                _panel.QueueEvent(r.Element, new TransitionEndEvent { PropertyName = r.Name, ElapsedTime = r.Duration });
            }
        }
    }

    /// <summary>Drops the transitions of an element that left the panel.</summary>
    public void Remove(VisualElement element) => _running.RemoveAll(r => element.Contains(r.Element));

    private int Find(VisualElement element, StyleProperty property)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            if (_running[i].Element == element && _running[i].Property == property)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// The first entry that equals the name or "all" wins, and its position selects the duration,
    /// delay and easing. A null or empty list means no transition.
    /// </summary>
    private static bool TryFindTransition(ComputedStyle style, string name, out float duration, out float delay, out EasingMode easing)
    {
        duration = delay = 0f;
        easing = EasingMode.Ease;
        string[]? names = style.TransitionProperty;
        if (names is null || names.Length == 0)
        {
            return false;
        }

        for (int i = 0; i < names.Length; i++)
        {
            if (names[i] == name || names[i] == "all")
            {
                duration = Cycle(style.TransitionDuration, i);
                delay = Cycle(style.TransitionDelay, i);
                easing = (EasingMode)(int)Cycle(style.TransitionTimingFunction, i);
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Shorter lists repeat: the third property (i = 2) with durations 0.2 and 0.5 takes 2 % 2 = 0,
    /// so 0.2. A null or empty list gives 0.
    /// </summary>
    private static float Cycle(float[]? values, int i) => values is { Length: > 0 } ? values[i % values.Length] : 0f;

    private static Vector4 Interpolate(in Running r)
    {
        // Progress stays at 0 through the delay; duration 2, delay 1 and elapsed 2 give (2 - 1) /
        // 2 = 0.5. A zero duration can't be divided by, so it steps from 0 to 1 when the delay
        // ends.
        float t = r.Duration <= 0f ? (r.Elapsed >= r.Delay ? 1f : 0f) : Math.Clamp((r.Elapsed - r.Delay) / r.Duration, 0f, 1f);
        float eased = TimingCurve.Evaluate(r.Easing, t);
        return Vector4.Lerp(r.From, r.To, eased);
    }

    /// <summary>
    /// Read drops the units of a translate, so they are compared separately; otherwise 10 pixels
    /// and 10 percent would count as the same value.
    /// </summary>
    private static bool SameValue(StyleProperty property, ComputedStyle a, ComputedStyle b) => Read(property, a) == Read(property, b)
        && (property != StyleProperty.Translate || (a.Translate.X.Unit == b.Translate.X.Unit && a.Translate.Y.Unit == b.Translate.Y.Unit));

    /// <summary>
    /// Components a property doesn't use are zero, so comparing whole vectors compares just that
    /// property. Write must take the components in the same order.
    /// </summary>
    private static Vector4 Read(StyleProperty property, ComputedStyle s) => property switch
    {
        StyleProperty.Opacity => new Vector4(s.Opacity, 0f, 0f, 0f),
        StyleProperty.Translate => new Vector4(s.Translate.X.Value, s.Translate.Y.Value, 0f, 0f),
        StyleProperty.Scale => new Vector4(s.Scale.X, s.Scale.Y, 0f, 0f),
        StyleProperty.Rotate => new Vector4(s.Rotate, 0f, 0f, 0f),
        StyleProperty.BackgroundColor => ToVector(s.BackgroundColor),
        StyleProperty.Color => ToVector(s.Color),
        StyleProperty.BorderColor => ToVector(s.BorderColor),
        _ => ToVector(s.ImageTintColor),
    };

    private static void Write(StyleProperty property, ComputedStyle s, Vector4 v)
    {
        switch (property)
        {
            case StyleProperty.Opacity:
                s.Opacity = v.X;
                break;
            case StyleProperty.Translate:
                // Only the numbers are interpolated; the units are those the style already holds.
                s.Translate = new Translate(new Length(v.X, s.Translate.X.Unit), new Length(v.Y, s.Translate.Y.Unit));
                break;
            case StyleProperty.Scale:
                s.Scale = new Vector2(v.X, v.Y);
                break;
            case StyleProperty.Rotate:
                s.Rotate = v.X;
                break;
            case StyleProperty.BackgroundColor:
                s.BackgroundColor = ToColor(v);
                break;
            case StyleProperty.Color:
                s.Color = ToColor(v);
                break;
            case StyleProperty.BorderColor:
                s.BorderColor = ToColor(v);
                break;
            default:
                s.ImageTintColor = ToColor(v);
                break;
        }
    }

    private static Vector4 ToVector(UiColor c) => new(c.R, c.G, c.B, c.A);

    private static UiColor ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private struct Running
    {
        public VisualElement Element;
        public StyleProperty Property;
        public string Name;
        public float Duration;
        public float Delay;
        /// <summary>
        /// Counts from the start of the delay, not from the end of it.
        /// </summary>
        public float Elapsed;
        public EasingMode Easing;
        public Vector4 From;
        public Vector4 To;
    }
}
