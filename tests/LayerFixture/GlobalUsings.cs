// Brings the host layer into every file of this library, so code below it can name host types bare.
global using LayerFixture.Platform.Host;
