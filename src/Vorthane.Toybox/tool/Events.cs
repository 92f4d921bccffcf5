using Vorthane.Engine;

namespace Vorthane.Tool;

// The game's serialisable events: listeners bound when a scene is built, added to by code, raised
// by their owner. Each is the engine's listener list as it stands, under the name the game uses.

[Serializable] public class NonParametersEvent : SceneEvent;
[Serializable] public class IntEvent : SceneEvent<int>;
[Serializable] public class StringEvent : SceneEvent<string>;
[Serializable] public class BoolEvent : SceneEvent<bool>;
[Serializable] public class DoubleEvent : SceneEvent<double>;
