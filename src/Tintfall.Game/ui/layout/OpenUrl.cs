using Tintfall.Engine;

namespace Tintfall;

/// <summary>Makes its button open a web address in the system browser.</summary>
public sealed class OpenUrl : Component
{
    public string _url = "";

    protected override void Start() => GetComponent<Button>()?.OnClick.Subscribe(Open).AddTo(this);

    public void Open() => Scene.Host.Platform.Urls.Open(_url);
}
