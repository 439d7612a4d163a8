using Soakworks.Engine.Core;
using Soakworks.Engine.Localization;

namespace Soakworks.Engine.UI;

/// <summary>
/// Shows the translation of <see cref="term"/> in the <see cref="Text"/> of its object, with each <c>{Name}</c>
/// replaced by the parameter of that name, and shows it again when the language changes. Without a localizer
/// the term itself is shown.
/// </summary>
public sealed class LocalizedText : Component
{
    private string _term = "";
    private readonly List<KeyValuePair<string, string>> _parameters = new();
    private Localizer? _subscribed;
    private Text? _text;

    public string term
    {
        get => _term;
        set
        {
            if (_term == value) return;
            _term = value ?? "";
            Refresh();
        }
    }

    public IReadOnlyList<KeyValuePair<string, string>> parameters => _parameters;

    /// <summary>The text shown (set by the last refresh).</summary>
    public Text? target => _text ??= gameObject.GetComponent<Text>();

    /// <summary>Sets (or adds) a named parameter and refreshes.</summary>
    public void SetParameter(string name, string value)
    {
        for (int i = 0; i < _parameters.Count; i++)
        {
            if (_parameters[i].Key != name) continue;
            if (_parameters[i].Value == value) return;
            _parameters[i] = new(name, value);
            Refresh();
            return;
        }
        _parameters.Add(new(name, value));
        Refresh();
    }

    public string? GetParameter(string name)
    {
        for (int i = 0; i < _parameters.Count; i++)
            if (_parameters[i].Key == name) return _parameters[i].Value;
        return null;
    }

    /// <summary>Sets the term and all parameters at once (one refresh).</summary>
    public void Set(string newTerm, params (string name, string value)[] values)
    {
        _term = newTerm ?? "";
        _parameters.Clear();
        foreach (var (n, v) in values) _parameters.Add(new(n, v));
        Refresh();
    }

    /// <summary>Writes the current translation into the text.</summary>
    public void Refresh()
    {
        if (gameObject == null) return;
        var t = target;
        if (t == null) return;
        var loc = world.Services.TryGet<Localizer>();
        t.text = loc == null ? _term : loc.Translate(_term, _parameters);
    }

    protected internal override void OnEnable()
    {
        var loc = world.Services.TryGet<Localizer>();
        if (loc != null && loc != _subscribed)
        {
            Unsubscribe();
            loc.languageChanged += OnLanguageChanged;
            _subscribed = loc;
        }
        Refresh();
    }

    protected internal override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_subscribed == null) return;
        _subscribed.languageChanged -= OnLanguageChanged;
        _subscribed = null;
    }

    private void OnLanguageChanged(string language) => Refresh();
}
