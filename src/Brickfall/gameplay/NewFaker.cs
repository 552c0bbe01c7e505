using Brickfall.Runtime;

namespace Brickfall.Gameplay;

public sealed partial class NewFaker : Component { }
