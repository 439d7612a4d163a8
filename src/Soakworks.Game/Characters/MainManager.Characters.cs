using Soakworks.Engine.Core;
using Soakworks.Game.Characters;
using Soakworks.Game.Characters.Cars;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Content;
using Soakworks.Game.Pooling;
using Soakworks.Game.Saves;
using Soakworks.Game.Staff;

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
