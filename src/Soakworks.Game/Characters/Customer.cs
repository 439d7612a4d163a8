using Soakworks.Game.Facilities;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Characters;

// placeholder: the characters engineer replaces this
public class Customer : Character
{
    public Gender gender;
    public Facility? tarFacility;
    public int customerPointNum;

    public void GoFacility(Facility facility, int num)
    {
        tarFacility = facility;
        customerPointNum = num;
    }

    public void OnUsingFacility()
    {
    }

    public void OnUseFacilityEnd()
    {
    }
}
