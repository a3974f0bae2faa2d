using System.Numerics;
using Clearway.Engine.Core;
using Clearway.Engine.Input;

namespace Clearway.Engine.Ui;

public enum FocusMove { Next, Previous, Left, Right, Up, Down }
