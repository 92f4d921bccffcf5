namespace Vorthane.Engine;

/// <summary>
/// Who hears of a contact of one collider: the collider's own object and, when the body it belongs
/// to sits on another object (a collider on a child), that object too. Enumerated without a list,
/// since a resting pile reports contacts every step.
/// </summary>
internal readonly struct ContactReceivers(SceneObject own, SceneObject? body)
{
    public Enumerator GetEnumerator() => new(own, body == own ? null : body);

    public struct Enumerator(SceneObject first, SceneObject? second)
    {
        private int index = -1;
        public readonly SceneObject Current => index == 0 ? first : second!;

        public bool MoveNext()
        {
            index++;
            return index == 0 || (index == 1 && second is not null);
        }
    }
}
