using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.Core;

/// <summary>
/// The live components of one type, walked without allocating: what every frame's draw lists walk. Like
/// <see cref="Device.FindAll{T}"/>, components must not be added or removed while it is walked.
/// </summary>
public readonly struct LiveComponents<T> where T : Component
{
    private readonly List<Component>? _candidates;

    internal LiveComponents(List<Component>? candidates) => _candidates = candidates;

    public Enumerator GetEnumerator() => new(_candidates);

    public struct Enumerator
    {
        private List<Component>.Enumerator _inner;
        private readonly bool _any;

        internal Enumerator(List<Component>? candidates)
        {
            _any = candidates != null;
            _inner = candidates?.GetEnumerator() ?? default;
            Current = null!;
        }

        public T Current { get; private set; }

        public bool MoveNext()
        {
            if (!_any) return false;
            while (_inner.MoveNext())
            {
                if (_inner.Current is not T found || found.IsDestroyed) continue;
                Current = found;
                return true;
            }
            return false;
        }
    }
}
