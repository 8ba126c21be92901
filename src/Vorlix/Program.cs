// Runs the desktop game and exits with its code.
return Vorlix.App.AppMain.Run(args);
