return Player.PlayerApp.Run(args);
