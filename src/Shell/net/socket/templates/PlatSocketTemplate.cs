using Orv.Common;
using Orv.Tools;

namespace Orv.Sockets
{
    /// <summary>The connection the scripts use; passes each reported connect state on to <see cref="ConnectState"/>.</summary>
    public class PlatSocketTemplate : OrvSocketTemplate
    {
        public CallbackVArg<bool>? ConnectState;

        public PlatSocketTemplate(SocConType socType) : base(socType) { }

        protected override void ConnectedSeverState(bool state)
        {
            base.ConnectedSeverState(state);
            ConnectState?.Invoke(state);
        }

        public override void DestroySelf()
        {
            ConnectState = null;
            base.DestroySelf();
        }
    }
}
