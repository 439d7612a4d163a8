using Soakworks.Engine.Core;
using Soakworks.Game.Characters.Cars;
using Soakworks.Game.Characters.Player;

namespace Soakworks.Game.Shell;

// The road traffic's cars and the joystick, as the main manager asks for them.
public sealed partial class MainManager
{
    partial void InitCar(GameObject car) => car.GetComponent<Car>()?.Init();

    partial void ReleaseJoystick()
    {
        if (GestureController.Instance is { } knob) knob.downType = DownType.Up;
    }
}
