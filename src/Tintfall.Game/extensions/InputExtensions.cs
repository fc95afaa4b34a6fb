using Tintfall.Engine;

namespace Tintfall;

/// <summary>Per-frame key watchers on the main thread; each runs until its subscription is disposed.</summary>
public static class InputExtensions
{
    /// <summary>Runs the action in every frame in which the key is held down.</summary>
    public static Subscription When(this EngineHost host, Key key, Action? action) =>
        KeyWatch.Begin(host, key, KeyEdge.Held, action);

    /// <summary>Runs the action in every frame in which the key was released.</summary>
    public static Subscription WhenUp(this EngineHost host, Key key, Action? action) =>
        KeyWatch.Begin(host, key, KeyEdge.Released, action);

    /// <summary>Runs the action in every frame in which the key was pressed.</summary>
    public static Subscription WhenDown(this EngineHost host, Key key, Action? action) =>
        KeyWatch.Begin(host, key, KeyEdge.Pressed, action);

    private enum KeyEdge { Held, Pressed, Released }

    private sealed class KeyWatch : FrameWatch
    {
        private readonly InputState _input;
        private readonly Key _key;
        private readonly KeyEdge _edge;
        private readonly Action? _action;

        private KeyWatch(InputState input, Key key, KeyEdge edge, Action? action)
        {
            _input = input;
            _key = key;
            _edge = edge;
            _action = action;
        }

        public static Subscription Begin(EngineHost host, Key key, KeyEdge edge, Action? action) =>
            new KeyWatch(host.Input, key, edge, action).Start(host.Clock.Frames);

        protected override bool Tick()
        {
            bool hit = _edge switch
            {
                KeyEdge.Held => _input.GetKey(_key),
                KeyEdge.Pressed => _input.GetKeyDown(_key),
                _ => _input.GetKeyUp(_key),
            };
            if (hit) _action?.Invoke();
            return true;
        }
    }
}
